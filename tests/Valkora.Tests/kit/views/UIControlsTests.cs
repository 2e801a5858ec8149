/*
 * Checks the game objects that the UIControls factory builds: a button, a list view, an empty
 * graphic and a distortion image. Each test creates a headless host first, calls the factory with
 * a Resources value, and then inspects the names, sizes, colours and component links of the result
 * without running a frame.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;
using Valkora.Kit;
using Valkora.Kit.Images;

namespace Valkora.Tests.Kit.Views;

public sealed class UIControlsTests
{
    [Fact]
    public void The_factory_builds_a_captioned_button_a_list_view_with_its_holders_and_an_empty_graphic()
    {
        using var host = HeadlessHost.Create();
        var button = UIControls.CreateUIButton(new UIControls.Resources());
        Assert.Equal("Button", button.Name);
        Assert.Equal(UIControls.s_ThickElementSize, ((RectTransform)button.Transform).SizeDelta);
        var caption = button.Transform.Find("Text")!.GetComponent<Text>()!;
        Assert.Equal("Button", caption.Value);
        Assert.Equal(UIControls.s_TextColor, caption.Color);
        var colours = button.GetComponent<UIButton>()!.Colors;
        Assert.Equal(new Color(0.882f, 0.882f, 0.882f, 1f), colours.HighlightedColor);
        Assert.Equal(new Color(0.698f, 0.698f, 0.698f, 1f), colours.PressedColor);
        Assert.Equal(new Color(0.521f, 0.521f, 0.521f, 1f), colours.DisabledColor);

        var list = UIControls.CreateUIListView(new UIControls.Resources()).GetComponent<UIListView>()!;
        // The factory has to hand over a list that is already wired: the view and its ScrollRect
        // must share the same viewport and content objects, or scrolling would move something
        // other than the holders the list fills.
        Assert.NotNull(list.ScrollRect);
        Assert.Same(list.ScrollViewport, list.ScrollRect!.Viewport);
        Assert.Same(list.ScrollContent, list.ScrollRect.Content);
        Assert.NotNull(list.ItemTemplate);
        Assert.Equal(new Vector2(160, 260), ((RectTransform)list.Transform).SizeDelta);

        var empty = UIControls.CreateEmptyGraphic().GetComponent<EmptyGraphic>()!;
        // Zero vertices means the graphic has a place in the layout but draws nothing.
        Assert.Equal(0, empty.Mesh.CurrentVertCount);
    }

    /// <summary>The distortion image takes the resources' noise, not their standard sprite, and draws through the distortion shader.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_factory_builds_a_distortion_image_over_the_resources_noise(bool withNoise)
    {
        using var host = HeadlessHost.Create();
        // The pixel array holds width times height entries, here 2 x 2 = 4. The two sprites are
        // separate objects so that the identity checks below can tell which one was taken.
        var noise = Sprite.Whole(Texture2D.FromPixels("noise", 2, 2, new Color32[4]));
        var standard = Sprite.Whole(Texture2D.FromPixels("standard", 2, 2, new Color32[4]));
        var root = UIControls.CreateDistortionImage(new UIControls.Resources { noiseDefault = withNoise ? noise : null, standard = standard });

        Assert.Equal("DistortionImage", root.Name);
        Assert.Equal(new Vector2(160, 160), ((RectTransform)root.Transform).SizeDelta);
        var image = root.GetComponent<DistortionImage>()!;
        // Without a noise sprite the image is left with none; the standard sprite must not step in
        // for it.
        Assert.Same(withNoise ? noise : null, image.noiseSprite);
        Assert.Null(image.sprite);
        // Exactly one Graphic may sit on the object, so the distortion image is not doubled by a
        // plain Image drawing in the same place.
        Assert.Single(root.GetComponents<Graphic>());
        Assert.Equal(DistortionImage.ShaderName, image.defaultMaterial!.Shader!.Name);
    }
}
