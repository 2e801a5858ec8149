/*
 * Checks that the UIControls factory methods return objects that are ready to use, with their
 * parts present and linked. The test builds each control from empty resources, so no sprite or
 * font has to be supplied.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;
using Valkora.Kit;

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
        // The factory must set these tints itself, since nothing else touches the button between
        // its making and this check.
        var colours = button.GetComponent<UIButton>()!.Colors;
        Assert.Equal(new Color(0.882f, 0.882f, 0.882f, 1f), colours.HighlightedColor);
        Assert.Equal(new Color(0.698f, 0.698f, 0.698f, 1f), colours.PressedColor);
        Assert.Equal(new Color(0.521f, 0.521f, 0.521f, 1f), colours.DisabledColor);

        var list = UIControls.CreateUIListView(new UIControls.Resources()).GetComponent<UIListView>()!;
        Assert.NotNull(list.ScrollRect);
        // The list and its scroll rect must hold the very same viewport and content objects, or
        // one would move what the other does not fill.
        Assert.Same(list.ScrollViewport, list.ScrollRect!.Viewport);
        Assert.Same(list.ScrollContent, list.ScrollRect.Content);
        Assert.NotNull(list.ItemTemplate);
        Assert.Equal(new Vector2(160, 260), ((RectTransform)list.Transform).SizeDelta);

        var empty = UIControls.CreateEmptyGraphic().GetComponent<EmptyGraphic>()!;
        // With no vertices the graphic takes its place in the layout but draws nothing.
        Assert.Equal(0, empty.Mesh.CurrentVertCount);
    }
}
