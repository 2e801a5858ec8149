/*
 * Checks from the texts of the last drawn frame that the energy tip appears in front of the race
 * lobby. Texts are listed in drawing order, so a later index means nearer the front.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Screens.Common;
using Valkora.Core;
using Valkora.Screens.Pvp;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Pvp;

/// <summary>A tip raised over the race lobby is drawn in front of it.</summary>
public sealed class PvpLobbyTipTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    /// <summary>
    /// The tip is searched for by its English wording, so the language must be fixed first.
    /// </summary>
    public PvpLobbyTipTests() => GameConst.DEF_LOCALIZATION = LanguageColumns.English;

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Not_enough_energy_for_a_race_is_drawn_over_the_lobby()
    {
        _ = GameController.instance;
        // The tip panel is opened before the lobby, which makes the lobby the later window and the
        // order worth testing.
        AppMain.ShowPanel(ViewConst.VIEW_TIPSTEXT, new TipsTextProperties { ShowTipsAction = GameController.instance });
        ui.Host.RunFrames(2);
        ui.Records.EnergyCount = 0;
        var lobby = ui.Open<PVPVC>(ViewConst.VIEW_PVPVIEW, new WindowProperties());

        lobby.onFindMatchBtnClick();
        ui.Host.RunFrames(2);

        var texts = ui.Host.Backend.HeadlessGraphics.TextsLastFrame.Select(t => t.Text).ToList();
        int tip = texts.IndexOf("Not enough energy");
        Assert.True(tip >= 0, "the tip was not drawn: " + string.Join(" | ", texts));
        string lobbyText = lobby.findMatchBtn!.GetComponentInChildren<Valkora.Engine.Text>()!.Value;
        // Compares the first tip text with the last lobby text, the strictest pairing: no match of
        // the button's label may come after the tip.
        int lobbyAt = texts.LastIndexOf(lobbyText);
        Assert.True(lobbyAt >= 0, "the lobby was not drawn: " + string.Join(" | ", texts));
        Assert.True(tip > lobbyAt, "the tip is drawn before (under) the lobby: " + string.Join(" | ", texts));
    }
}
