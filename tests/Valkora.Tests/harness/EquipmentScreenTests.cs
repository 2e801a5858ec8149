using Valkora.App;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>
/// The home's equipment tab driven by taps and its developer keys: a missile of the developer kit equipped, then it
/// and two more merged into the next rating, which the loadout's missile slot then shows; a low and a high chest listed as a reward opening
/// one after the other, each as its kind; three high chests opening together in the ten-chest screen.
/// </summary>
public sealed class EquipmentScreenTests
{
    [Fact]
    public async Task Three_missiles_merge_into_the_next_rating_and_chests_listed_as_a_reward_open_when_the_list_closes()
    {
        await using var game = await ScreenHarness.StartAsync();
        Roads.ToGuideBattle(game);
        Roads.LeaveBattle(game);
        game.WaitForTop(ViewConst.VIEW_LEVEL);
        game.Click("NavigationBar/NavRoot/Tab1");
        game.WaitForTop(ViewConst.VIEW_EQUIP_COMP);
        game.Key(KeyCode.F8);
        game.WaitForLog("Developer grant:");
        var screen = EngineObject.FindObjectOfType<EquipCompVC>()!;
        // A new player's loadout: the default guns in the first two slots, the missile slot (the third) empty.
        Assert.Equal([(0, 1), (1, 1)], Stars(game, screen));
        // The first piece of the list, a missile, equipped from its detail: one star in the missile slot.
        game.Click(ScreenHarness.PathOf(screen.m_EquipListView!.GameObject) + "/ItemPanel/[0]", seconds: 10);
        game.WaitForStill(ViewConst.VIEW_EQUIP_DETAIL, () => game.Top == ViewConst.VIEW_EQUIP_DETAIL, "the piece's detail");
        game.Click("EquipDetailView/Equip");
        game.WaitUntil(() => game.Top == ViewConst.VIEW_EQUIP_COMP && Stars(game, screen).SequenceEqual([(0, 1), (1, 1), (2, 1)]), "the missile equipped");

        string attack = screen.m_AtkText!.Value, hitPoints = screen.m_HpText!.Value;

        // The three missiles lead the merge list; all three picked, merged, the result popup's OK leads back.
        game.Click(ScreenHarness.PathOf(screen.m_ComposeBtn!.GameObject));
        game.WaitForStill(ViewConst.VIEW_EQUIP_COMPOSE, () => game.Top == ViewConst.VIEW_EQUIP_COMPOSE, "the merge screen");
        var merge = EngineObject.FindObjectOfType<EquipComposeVC>()!;
        foreach (int cell in new[] { 0, 1, 2 }) game.Click($"EquipComposeView/List/ItemPanel/[{cell}]");
        Assert.All(merge.m_UncomposePlaceViews, slot => Assert.True(game.Picture.Showing(ScreenHarness.PathOf(slot.icon!.GameObject)), "a merge slot stayed empty"));
        game.Click("EquipComposeView/Merge");
        game.WaitUntil(() => game.Picture.Showing("EquipComposeView/Pop"), "the merge's result");
        // The popup takes no tap until its reveal has played: its OK is tapped again while it stays.
        game.WaitUntil(() =>
        {
            if (!game.Picture.Showing("EquipComposeView/Pop")) return true;
            game.Click("EquipComposeView/Pop/Ok");
            return false;
        }, "the result closed");
        Assert.Contains(PlatformRecord.Entries, e => e.Name == "TDCompound3GuidedMissileStandardMissileCompoundStage2");
        game.Click("EquipComposeView/Back");
        game.WaitForTop(ViewConst.VIEW_EQUIP_COMP);
        // The merged missile takes the equipped one's place in its slot, with its two stars.
        game.WaitUntil(() => Stars(game, screen).SequenceEqual([(0, 1), (1, 1), (2, 2)]), "the two-star missile in its slot");
        // The attack total follows the stronger missile; the hit points stay.
        Assert.Contains(screen.m_AtkText.Value, game.Picture.Texts);
        Assert.NotEqual(attack, screen.m_AtkText.Value);
        Assert.Equal(hitPoints, screen.m_HpText.Value);

        // A low and a high chest listed as a reward: each opens as its own kind, one after the other.
        game.Key(KeyCode.F9);
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        game.WaitForTop(ViewConst.VIEW_GETEQUIP);
        Assert.Equal(1, Opened(game, "OpenWindow GetEquipView"));
        game.Click("GetEquipView/Box/Back");
        game.WaitUntil(() => Opened(game, "OpenWindow GetEquipView") == 2 && game.Top == ViewConst.VIEW_GETEQUIP, "the high chest's window");
        game.Click("GetEquipView/Box/Back");
        game.WaitForTop(ViewConst.VIEW_EQUIP_COMP);
        game.Run(1);
        Assert.Equal(2, Opened(game, "OpenWindow GetEquipView"));

        // Three high chests listed as a reward open together when the list closes.
        game.Key(KeyCode.F10);
        game.WaitForTop(ViewConst.VIEW_GETREWARD);
        game.Click("GetRewardView/CloseBtn");
        game.WaitForTop(ViewConst.VIEW_GETEQUIP_TEN);
        Assert.Equal(3, EngineObject.FindObjectOfType<GetEquipTenVC>()!.drawn.Count);
        game.Click("Get10EquipView/Box/Back", seconds: 10);
        game.WaitForTop(ViewConst.VIEW_EQUIP_COMP);
        Assert.Equal(2, Opened(game, "OpenWindow GetEquipView"));
        Assert.Equal(1, Opened(game, "OpenWindow Get10EquipView"));
        Assert.False(game.Logged("NotAvailableView"));
    }

    private static int Opened(ScreenHarness game, string line) => game.Log.Entries.Count(e => e.Text.Contains(line, StringComparison.Ordinal));

    // The loadout's slots that show rating stars: (slot, stars drawn).
    private static List<(int Slot, int Stars)> Stars(ScreenHarness game, EquipCompVC screen)
    {
        UiPicture shown = game.Picture;
        var filled = new List<(int, int)>();
        for (int i = 0; i < screen.placeItemViews.Count; i++)
        {
            if (screen.placeItemViews[i].starGruop is not { } stars) continue;
            string path = ScreenHarness.PathOf(stars.GameObject);
            int drawn = shown.Drawn.Count(d => d.Sprite is not null && d.Path.StartsWith(path + "/", StringComparison.Ordinal));
            if (drawn > 0) filled.Add((i, drawn));
        }

        return filled;
    }
}
