/*
 * Installs the real UI from the app's settings in a headless host and checks every input field
 * found under the frame. Component types are registered before the install.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Tests.Ui.Frame;

/// <summary>The game's screens as their templates build them: every text entry shows what is typed into it.</summary>
public sealed class InputFieldTemplateTests
{
    [Fact]
    public void Every_input_field_of_the_game_screens_has_its_own_label_for_the_typed_text()
    {
        using var host = HeadlessHost.Create();
        UiDemoScene.RegisterComponents();
        UIFrame frame = UIRoot.Install(UISettings.Load(AppMain.SettingsPath)!)!;

        // Passing true includes inactive objects, so fields on hidden screens are checked too.
        InputField[] fields = frame.GameObject.GetComponentsInChildren<InputField>(true);

        // Proves the search reached a known screen; Assert.All alone would pass on an empty array.
        Assert.Contains(fields, f => f.GetComponentInParent<Valkora.Screens.Liveops.SpreeCodeVC>(true) is not null);
        Assert.All(fields, f =>
        {
            Assert.True(f.TextComponent is not null, f.GameObject.Name + " has no label");
            Assert.True(f.TextComponent!.Transform.IsChildOf(f.Transform), f.GameObject.Name + " shows its text elsewhere");
        });
    }
}
