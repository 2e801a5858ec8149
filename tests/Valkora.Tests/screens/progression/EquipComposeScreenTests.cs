/*
 * Runs the merge screen as a player would: pieces are put into the records, the screen is built
 * from its template, and taps go through the list, the slots and the buttons. Picks fill three
 * slots and lock pieces that do not match; the merge button then produces a new piece and a popup
 * with the refund. While the merge animation runs, input is ignored, and afterwards the list is
 * rebuilt. Pieces must be owned before the screen is shown, and cells are looked up by piece
 * because their order can change.
 */
using Quorvane.Common;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The merge screen built from its template, in English: what the list, its cells and the slots show while pieces
/// are picked, and the result popup of a merge until the animation has run.
/// </summary>
public sealed class EquipComposeScreenTests : RecordsFixture
{
    /// <summary>
    /// The first two are component ids used to make pieces; the third is the item type of the
    /// module refunded for a Missile.
    /// </summary>
    private const int Missile = 120;
    private const int Armour = 130;
    private const int MissileModule = 10;
    private int backs;

    public EquipComposeScreenTests()
    {
        records.NewUser();
        DataManager.Instance.InitLocalization();
        // The tests compare English texts, so the language is set before a screen is built.
        GameConst.DEF_LOCALIZATION = LanguageColumns.English;
        UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.Achievement_UIManager());
        ComponentRegistry.RegisterAssembly(typeof(EquipComposeVC).Assembly);
    }

    protected override void Dispose(bool disposing)
    {
        // The manager registry is shared, so it is emptied before the base fixture tears down the
        // rest.
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    /// <summary>
    /// The level also decides the rating: with ten levels to each, Missile 1 to 10 share one rating
    /// and 11 falls into the next. The same instance is returned so that tests can find its cell
    /// and compare slots by reference.
    /// </summary>
    private EquipData.CompEntity Own(int compId, int level)
    {
        EquipData.CompEntity piece = records.GenerateEquipEntity(compId, level);
        records.AcquireEquipEntity(piece);
        return piece;
    }

    private EquipComposeVC Screen()
    {
        EquipComposeVC screen = TemplateLibrary.LoadTree("Prefabs/UI/EquipComposeView")!
            .Instantiate(UiBuilder.Canvas("compose").Transform).GetComponent<EquipComposeVC>()!;
        var p = new EquipComposeProperties();
        // The properties are bound before Show. The back action only counts its calls, which is
        // enough to see that the button reaches it.
        ViewConst.Bind(null, p);
        p.backBtnAction = () => backs++;
        screen.Show(p);
        // One frame has to pass before the list's cells are read.
        host.RunFrames(1);
        return screen;
    }

    private static UIListView List(EquipComposeVC screen) => screen.m_EquipListView!;

    // A tap on the list's cell of the piece, as the list reports it.
    private static void Pick(EquipComposeVC screen, EquipData.CompEntity piece) =>
        List(screen).onItemPointerClick.Invoke(List(screen).GetItem(screen.CompEntityViewIndexOf(piece))!);

    /// <summary>
    /// The index is looked up again on each call, so the helper still works after the list is
    /// reordered. The piece must be in the list, since a missing one gives index -1.
    /// </summary>
    private static EquipComposeItem Cell(EquipComposeVC screen, EquipData.CompEntity piece) =>
        List(screen).GetItem(screen.CompEntityViewIndexOf(piece))!.ViewObject!.GetComponent<EquipComposeItem>()!;

    private static (bool Selected, bool Locked) Marks(EquipComposeVC screen, EquipData.CompEntity piece)
    {
        EquipComposeItem cell = Cell(screen, piece);
        return (cell.m_SelectionSprite!.ActiveSelf, cell.m_LockSprite!.ActiveSelf);
    }

    private static void Click(UIButton? button) => button!.onClick.Invoke(null!);

    /// <summary>
    /// The gray object covers an empty slot, so a filled slot is one where it is inactive.
    /// </summary>
    private static bool SlotFilled(EquipComposeVC screen, int slot) => !screen.m_UncomposePlaceViews[slot].gray!.ActiveSelf;

    [Fact]
    public void The_list_leads_with_the_marked_group_and_the_titles_and_back_button_work()
    {
        EquipData.CompEntity single = Own(Armour, 1);
        EquipData.CompEntity[] group = [Own(Missile, 1), Own(Missile, 2), Own(Missile, 3)];
        EquipData.CompEntity higher = Own(Missile, 11);

        EquipComposeVC screen = Screen();

        Assert.Equal("My collection", screen.m_CompoundViewCollect!.Value);
        Assert.Equal("Merge", screen.m_CompoundViewSynthesis!.Value);
        // The three pieces must take the first three places, in whatever order among themselves.
        // They form a mergeable group although their levels differ, because kind and rating match;
        // the lone Armour and the Missile of level 11 carry no mark.
        Assert.All(group, p => Assert.InRange(screen.CompEntityViewIndexOf(p), 0, 2));
        Assert.All(group, p => Assert.True(Cell(screen, p).m_UpdSymbol!.ActiveSelf));
        Assert.False(Cell(screen, single).m_UpdSymbol!.ActiveSelf);
        Assert.False(Cell(screen, higher).m_UpdSymbol!.ActiveSelf);
        Assert.All([.. group, single, higher], p => Assert.Equal((false, false), Marks(screen, p)));
        Assert.All([0, 1, 2], i => Assert.False(SlotFilled(screen, i)));

        Click(screen.m_BackButton);

        Assert.Equal(1, backs);
    }

    [Fact]
    public void Picking_fills_the_slots_in_order_locks_other_kinds_and_ratings_and_a_second_tap_gives_the_piece_back()
    {
        EquipData.CompEntity[] four = [Own(Missile, 1), Own(Missile, 2), Own(Missile, 3), Own(Missile, 4)];
        EquipData.CompEntity armour = Own(Armour, 1);
        EquipData.CompEntity higher = Own(Missile, 11);
        EquipComposeVC screen = Screen();

        // The second piece is picked first, so slot order differs from the order of ownership and
        // a mix-up of the two would show.
        Pick(screen, four[1]);

        Assert.Same(four[1], screen.uncompseEntities[0]);
        Assert.True(SlotFilled(screen, 0));
        Assert.False(SlotFilled(screen, 1));
        Assert.Equal((true, false), Marks(screen, four[1]));
        Assert.Equal((false, false), Marks(screen, four[0]));
        Assert.Equal((false, true), Marks(screen, armour));
        // Same kind but the next rating, so it is locked just like the piece of another kind.
        Assert.Equal((false, true), Marks(screen, higher));
        // Picked and locked pieces are dimmed, the others not.
        Assert.Equal(0.3f, Cell(screen, four[1]).m_IconImage!.Color.a, 3);
        Assert.Equal(0.3f, Cell(screen, armour).m_IconImage!.Color.a, 3);
        Assert.Equal(1f, Cell(screen, four[0]).m_IconImage!.Color.a, 3);

        // A locked piece cannot be picked.
        Pick(screen, armour);
        Assert.Equal([four[1], null, null], screen.uncompseEntities);

        Pick(screen, four[0]);
        Pick(screen, four[2]);
        // Three slots full: a fourth pick changes nothing.
        Pick(screen, four[3]);
        Assert.Equal([four[1], four[0], four[2]], screen.uncompseEntities);
        Assert.Equal((false, false), Marks(screen, four[3]));

        // Tapping a picked cell again empties its slot; the others keep theirs.
        Pick(screen, four[0]);
        // The remaining pieces do not move up: slot 1 stays null between two filled ones.
        Assert.Equal([four[1], null, four[2]], screen.uncompseEntities);
        Assert.False(SlotFilled(screen, 1));
        Assert.Equal((false, false), Marks(screen, four[0]));

        // Emptying every slot, by the slots' own buttons, unlocks the other kinds.
        Click(screen.m_UncomposePlaceViews[0].button);
        // Slot 1 is empty already, so these two clicks clear the last pieces. With no piece left
        // to match against, the locks go away.
        Click(screen.m_UncomposePlaceViews[2].button);
        Assert.Equal([null, null, null], screen.uncompseEntities);
        Assert.Equal((false, false), Marks(screen, armour));
        Assert.Equal((false, false), Marks(screen, higher));
    }

    public static TheoryData<int[], string, string?> Merges => new()
    {
        // Levels in slot order; the refund's star text; the module text, or none when the box is hidden.
        { [1, 3, 2], "x320", "x3" },
        { [3, 1, 1], "x0", null },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void The_result_popup_shows_the_new_piece_and_the_refund_and_stays_until_the_animation_has_run(int[] levels, string stars, string? module)
    {
        EquipData.CompEntity[] pieces = [.. levels.Select(l => Own(Missile, l))];
        records.StarCount = 0;
        records.SetItemCount(MissileModule, 0);
        EquipComposeVC screen = Screen();
        // Picks fill the slots from the first on, so the order of the levels in the test data is
        // the order in the slots.
        foreach (EquipData.CompEntity piece in pieces) Pick(screen, piece);

        Click(screen.m_ComposeBtn);

        EquipData.CompEntity merged = screen.composedEntity!;
        Assert.True(screen.m_MergeAnimationPop!.ActiveSelf);
        Assert.Equal(DataManager.Instance.Localization(merged.GetName()), screen.m_EquipNameText!.Value);
        // GetName returns the key for the text, so this fails if the key itself were shown
        // untranslated.
        Assert.NotEqual(merged.GetName(), screen.m_EquipNameText.Value);
        // Level counts of the old rating and of the new one (ten each), the main stat before and after.
        Assert.Equal(("10", "10"), (screen.m_OldLvText!.Value, screen.m_NewLvText!.Value));
        Assert.Equal("Attack", screen.m_ParamNameText!.Value);
        Assert.True(int.Parse(screen.m_NewParamText!.Value, System.Globalization.CultureInfo.InvariantCulture)
            > int.Parse(screen.m_OldParamText!.Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(stars, screen.m_BackStarText!.Value);
        // The box is hidden when no module comes back, so its text and icon are checked only in
        // the other case.
        Assert.Equal(module is not null, screen.m_BackModuleBox!.ActiveSelf);
        if (module is not null)
        {
            Assert.Equal(module, screen.m_BackModuleText!.Value);
            Assert.Equal(DataManager.Instance.GetItemDef((ItemType)MissileModule).iconRes, screen.m_BackModuleImg!.Sprite?.Name);
        }

        // The slot shows the result; picks and the popup's OK wait for the animation.
        Assert.False(screen.m_ComposedPlaceView!.gray!.ActiveSelf);
        // Clicked too early on purpose: the popup must stay open, and neither the list nor a slot
        // button may empty a slot meanwhile.
        Click(screen.m_CloseMergeAnimationPopBtn);
        Pick(screen, pieces[0]);
        Click(screen.m_UncomposePlaceViews[1].button);
        Assert.True(screen.m_MergeAnimationPop.ActiveSelf);
        Assert.All([0, 1, 2], i => Assert.NotNull(screen.uncompseEntities[i]));

        // The extra 0.1 s carries the run past the end of the animation despite the frame step.
        host.RunSeconds(EquipComposeVC.MergeAnimationTime + 0.1f);

        // Back to picking: empty slots, the list rebuilt with the result and without its sources.
        Assert.False(screen.composed);
        Assert.Equal([null, null, null], screen.uncompseEntities);
        Assert.All([0, 1, 2], i => Assert.False(SlotFilled(screen, i)));
        Assert.True(screen.CompEntityViewIndexOf(merged) >= 0);
        // An index of -1 means the piece is no longer in the list. The check covers the pieces
        // from the second and third slots.
        Assert.All(pieces.Skip(1), p => Assert.Equal(-1, screen.CompEntityViewIndexOf(p)));
        // The same button that was ignored during the animation now closes the popup.
        Click(screen.m_CloseMergeAnimationPopBtn);
        Assert.False(screen.m_MergeAnimationPop.ActiveSelf);
    }

    [Fact]
    public void Merging_needs_all_three_slots()
    {
        EquipData.CompEntity[] pieces = [Own(Missile, 1), Own(Missile, 2), Own(Missile, 3)];
        EquipComposeVC screen = Screen();
        Pick(screen, pieces[0]);
        Pick(screen, pieces[1]);

        Click(screen.m_ComposeBtn);

        Assert.False(screen.composed);
        Assert.False(screen.m_MergeAnimationPop!.ActiveSelf);
        // With only two slots filled nothing may be consumed, so the three Missile pieces are
        // still owned.
        Assert.Equal(3, records.equipPrstData.ownedComps.Count(p => p.compId == Missile));
    }

    public static TheoryData<int[], int, int> Refunds => new()
    {
        // Item types and counts in insertion order; the last module type and its count.
        { [], 0, 0 },
        { [1, 40], 0, 0 },
        { [1, 40, 10, 3], 10, 3 },
        { [10, 3, 1, 40, 11, 2], 11, 2 },
        { [12, 5, 1, 40], 12, 5 },
    };

    [Theory]
    [MemberData(nameof(Refunds))]
    public void The_refund_shows_its_last_module_type(int[] pairs, int type, int count)
    {
        var refund = new Dictionary<int, int>();
        // The flat array is read in pairs: [1, 40, 10, 3] becomes 40 of type 1 and 3 of type 10.
        // Order matters, as the last module added is the one expected.
        for (int i = 0; i < pairs.Length; i += 2) refund[pairs[i]] = pairs[i + 1];

        // Types that are not modules are passed over: [12, 5, 1, 40] gives (12, 5) although type 1
        // comes last. With no module at all, or an empty refund, the result is (0, 0).
        Assert.Equal((type, count), EquipComposeVC.LastModule(refund));
    }
}
