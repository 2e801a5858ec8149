using System.Numerics;
using Valkora.Engine;

namespace Quorvane.Common;

/// <summary>Placement helpers of the in-house library.</summary>
public static class TransformExtension
{
    /// <summary>The object's T component, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this Transform self) where T : Component, new()
        => self.GameObject.GetComponent<T>() ?? self.GameObject.AddComponent<T>();

    /// <summary>Local rotation identity, local position zero, local scale one.</summary>
    public static void Reset(this Transform self)
    {
        self.LocalRotation = Quaternion.Identity;
        self.LocalPosition = Vector3.Zero;
        self.LocalScale = Vector3.One;
    }

    /// <summary>Makes self a child of parent keeping its world placement, then resets its local placement.</summary>
    public static void SetParentAndReset(this Transform self, Transform? parent)
    {
        self.SetParent(parent, true);
        self.Reset();
    }

    /// <summary>Anchors min (0,0) and max (1,1) and both corner offsets zero: the rectangle fills its parent.</summary>
    public static void ToFull(this RectTransform self)
    {
        self.AnchorMin = Vector2.Zero;
        self.AnchorMax = Vector2.One;
        self.OffsetMin = Vector2.Zero;
        self.OffsetMax = Vector2.Zero;
    }

    /// <summary>How far the content is scrolled from the viewport's left and top; 0 on an axis where it fits.</summary>
    public static Vector2 CalcScrollPostion(this ScrollRect self)
    {
        var content = self.Content;
        var viewport = self.Viewport ?? self.Transform as RectTransform;
        if (content is null || viewport is null) return Vector2.Zero;
        float cw = content.Rect.Width, ch = content.Rect.Height;
        float vw = viewport.Rect.Width, vh = viewport.Rect.Height;
        var n = self.NormalizedPosition;
        float x = MathF.Max(0f, MathF.Min(cw - vw, n.X * (cw - vw)));
        float y = MathF.Max(0f, MathF.Min(ch - vh, (1f - n.Y) * (ch - vh)));
        return new Vector2(x, y);
    }
}

/// <summary>Alpha of user-interface graphics.</summary>
public static class GraphicExtension
{
    /// <summary>Keeps red, green and blue; takes value as alpha (0 transparent to 1 opaque).</summary>
    public static void SetAlpha(this Graphic graphic, float value)
    {
        var c = graphic.Color;
        c.a = value;
        graphic.Color = c;
    }
}
