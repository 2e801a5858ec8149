using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>Greys out every text and image under an object with one shared grey material.</summary>
public static class UIColorTool
{
    private static readonly EngineLocal<UiMaterial?> grayMaterial = new(resetsWithEngine: false);
    private static readonly EngineLocal<List<Text>> s_texts = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<Image>> s_images = new(static () => new(), resetsWithEngine: false);

    public static UiMaterial GrayMaterial => grayMaterial.Value ??= new UiMaterial("Custom/Gray", true);

    /// <summary>Sets (or clears back to the default) the grey material on the transform's texts and images, inactive ones included.</summary>
    public static void Gray(Transform transform, bool isGray)
    {
        UiMaterial? material = isGray ? GrayMaterial : null;
        transform.GameObject.GetComponentsInChildren(true, s_texts.Value);
        foreach (Text t in s_texts.Value) t.Material = material;
        transform.GameObject.GetComponentsInChildren(true, s_images.Value);
        foreach (Image i in s_images.Value) i.Material = material;
        s_texts.Value.Clear();
        s_images.Value.Clear();
    }
}

public static class UIColorExtend
{
    public static void Gray(this GameObject gameObject, bool gray) => UIColorTool.Gray(gameObject.Transform, gray);

    public static void Gray(this Transform transform, bool gray) => UIColorTool.Gray(transform, gray);

    public static void Gray(this RectTransform rectTransform, bool gray) => UIColorTool.Gray(rectTransform, gray);
}
