/*
 * Tests the hit-point widgets of the battle screen: the player's compact bar and its leader line,
 * the special move buttons beside the fighter, the bars that follow units and parts, and the
 * enemy's part bars. Some tests build bare widgets with just the components they need, while
 * others instantiate the shipped template, so that its real layout is measured. Hit points are
 * usually written into the widget or part first and then shown by UpdateHpDisplay; ToState
 * switches between the battling and runaway looks. The headless host advances time, which lets a
 * flash run to its end.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.Tests.Core;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The hit-point widgets: the player's compact bar by its threshold, and the enemy's part bars made on a first hit.</summary>
public sealed class BattleHpWidgetTests : IDisposable
{
    /// <summary>
    /// Created before the host and disposed after it, so the core state is there for the host's
    /// whole life.
    /// </summary>
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose()
    {
        host.Dispose();
        state.Dispose();
    }

    // The player's widget with a compact bar; without a fighter it keeps the hit points it is given.
    private static (BattleUnitInfo info, PlayerHPInfo bar) PlayerWidget(int hp, int hpMax)
    {
        GameObject root = GameObject.CreateUI("player");
        var info = root.AddComponent<BattleUnitInfo>();
        GameObject barObject = GameObject.CreateUI("bar", root.Transform);
        var bar = barObject.AddComponent<PlayerHPInfo>();
        bar.m_CanvasGroup = barObject.AddComponent<CanvasGroup>();
        info.simpleHpBar = bar;
        // No fighter or canvas is given. The two cached values set next are therefore what
        // UpdateHpDisplay(null) works from.
        info.Init(null, null, null);
        info.hpCache = hp;
        info.hpMaxCache = hpMax;
        return (info, bar);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 50 of 100 is exactly half and counts as the upper
    /// side, so the bar goes, while 49 keeps it on.
    /// </summary>
    public static TheoryData<int, bool> Hits => new()
    {
        // hit points of 100 after the hit, the compact bar stays on (else it flashes and goes)
        { 50, false },
        { 49, true },
        { 10, true },
        { 100, false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_keeps_the_compact_bar_on_below_half_and_flashes_it_from_half_up(int hp, bool stays)
    {
        var (info, bar) = PlayerWidget(hp, 100);
        info.UpdateHpDisplay(null);
        Assert.True(bar.GameObject.ActiveSelf, "the compact bar did not show on the hit");

        // Longer than the whole flash, so a bar that is still active now is one that stays.
        host.RunSeconds(1.2f);
        Assert.Equal(stays, bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_from_the_runaway_look_the_compact_bar_shows_again_below_half_without_a_flash()
    {
        // 30 of 100 is below half, the range in which the bar stays on.
        var (info, bar) = PlayerWidget(30, 100);
        info.ToState(BattleUnitInfo.DisplayState.Runaway);
        Assert.False(bar.GameObject.ActiveSelf);

        info.ToState(BattleUnitInfo.DisplayState.Battling);
        Assert.True(bar.GameObject.ActiveSelf);
        // Read before any frame has run, so the bar must be fully opaque at once and not fading
        // in.
        Assert.Equal(1f, bar.m_CanvasGroup!.Alpha);
        host.RunSeconds(1.2f);
        Assert.True(bar.GameObject.ActiveSelf, "the bar faded out as after a flash");
    }

    // The shipped widget of the player's fighter, set up as the battle display sets it up.
    private static BattleUnitInfo ShippedPlayerWidget(int hp, int hpMax, Canvas? onCanvas = null)
    {
        // Done before the template is loaded, so that its components from this assembly can be
        // created and found.
        ComponentRegistry.RegisterAssembly(typeof(BattleUnitInfo).Assembly);
        Canvas canvas = onCanvas ?? UiBuilder.Canvas("battle");
        var info = TemplateLibrary.LoadTree("Prefabs/UI/BattlePlayerInfo")!.Instantiate(canvas.Transform).GetComponent<BattleUnitInfo>()!;
        // Gets the caller's canvas, not the one made above: a test that passes none has a widget
        // with a parent canvas but no canvas to keep its panels on.
        info.Init(null, null, onCanvas);
        info.hpCache = hp;
        info.hpMaxCache = hpMax;
        return info;
    }

    [Fact]
    public void The_leader_line_of_the_shipped_compact_bar_shows_and_goes_with_the_bar()
    {
        BattleUnitInfo info = ShippedPlayerWidget(100, 100);
        PlayerHPInfo bar = info.simpleHpBar!;
        UILineRenderer line = bar.m_LineRenderer!;
        info.ToState(BattleUnitInfo.DisplayState.Battling);
        // ActiveInHierarchy also takes the parents into account, so it tells whether the object
        // can be seen, wherever in the template the line hangs.
        Assert.False(bar.GameObject.ActiveInHierarchy);
        Assert.False(line.GameObject.ActiveInHierarchy, "the leader line is drawn while its bar is hidden");

        // 80 of 100 is above half, so this hit makes the bar flash and go, which tests the line
        // both appearing and leaving.
        info.hpCache = 80;
        info.UpdateHpDisplay(null);
        Assert.True(line.GameObject.ActiveInHierarchy, "a hit shows the bar without its line");
        host.RunSeconds(1.2f);
        Assert.False(bar.GameObject.ActiveInHierarchy);
        Assert.False(line.GameObject.ActiveInHierarchy, "the line stayed after its bar faded out");

        info.ToState(BattleUnitInfo.DisplayState.Runaway);
        Assert.False(line.GameObject.ActiveInHierarchy, "the line shows in the full panel's look");
    }

    /// <summary>
    /// The value is the side of the field: -1 left, 0 middle, 1 right. On a canvas 1000 units wide,
    /// -1 puts the fighter at -(500 - 30) = -470, close enough to the edge for the buttons to need
    /// moving.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_special_move_buttons_stay_on_the_screen_wherever_the_fighter_flies(float side)
    {
        Canvas canvas = UiBuilder.Canvas("battle");
        BattleUnitInfo info = ShippedPlayerWidget(100, 100, canvas);
        info.ToState(BattleUnitInfo.DisplayState.Runaway);
        var root = (RectTransform)info.root!;
        // The fighter a little inside one side of the field, or in the middle.
        root.AnchoredPosition = new Vector2(side * ((canvas.RectTransform.Rect.Width * 0.5f) - 30f), 0f);
        // Called after the fighter is placed, because the panels are fitted to its present
        // position.
        info.KeepPanelsOnCanvas();

        // Button and canvas are compared as world rectangles, which share one space. Left and
        // right edges are tested here, with 0.01 allowed for rounding.
        Rect screen = canvas.RectTransform.WorldRect;
        foreach (BattleSpecialMovePart button in info.specialBtn)
        {
            Rect r = ((RectTransform)button.Transform).WorldRect;
            Assert.True(r.X >= screen.X - 0.01f && r.X + r.Width <= screen.X + screen.Width + 0.01f,
                $"{button.GameObject.Name} spans {r.X:F0}..{r.X + r.Width:F0} on a screen of {screen.X:F0}..{screen.X + screen.Width:F0}");
        }

        // Around the fighter as the template lays them out when there is room.
        if (side == 0f) Assert.Equal(root.Position.X, ((RectTransform)info.specialBtn[1].Transform).WorldRect.X + (((RectTransform)info.specialBtn[1].Transform).WorldRect.Width * 0.5f), 0.5f);
    }

    [Fact]
    public void In_slow_motion_the_special_move_buttons_leave_the_fighter_and_the_space_around_it_free_to_press()
    {
        Canvas canvas = UiBuilder.Canvas("battle");
        BattleUnitInfo info = ShippedPlayerWidget(100, 100, canvas);
        info.ToState(BattleUnitInfo.DisplayState.Runaway);
        var root = (RectTransform)info.root!;
        info.KeepPanelsOnCanvas();

        // Where a finger goes down to fly on: the fighter and a finger's width around it.
        const float Reach = 120f;
        // Turns canvas units into world units. If a canvas 1000 units wide covers 500 in the
        // world, the scale is 0.5 and the reach of 120 becomes 60, giving a free square with sides
        // of 120.
        float scale = canvas.RectTransform.WorldRect.Width / canvas.RectTransform.Rect.Width;
        var free = new Rect(root.Position.X - (Reach * scale), root.Position.Y - (Reach * scale), 2f * Reach * scale, 2f * Reach * scale);
        foreach (BattleSpecialMovePart button in info.specialBtn)
        {
            Rect r = ((RectTransform)button.releaseBtn!.Transform).WorldRect;
            // Two rectangles overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so edges that just touch are accepted.
            bool overlaps = r.X < free.X + free.Width && free.X < r.X + r.Width && r.Y < free.Y + free.Height && free.Y < r.Y + r.Height;
            Assert.False(overlaps, $"{button.GameObject.Name}'s release spans {r.Y:F0}..{r.Y + r.Height:F0} over the fighter's {free.Y:F0}..{free.Y + free.Height:F0}");
        }
    }

    /// <summary>
    /// The release shows with 2 points of a maximum of 3, so a full count is not needed; with 0 it
    /// is hidden, but the icon and the number must stay.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void A_special_move_shows_its_icon_and_points_with_or_without_a_release(int points, bool released)
    {
        BattleUnitInfo info = ShippedPlayerWidget(100, 100);
        var bomb = new SpecialMovesData(new SpecialMovesTemplate { id = 1, iconRes = "sm_bomb", name = "specialmove_bomb", pointMax = 3 }) { ApplyPoint = points };
        // The finger lifted: the panel with the moves is up.
        info.ToState(BattleUnitInfo.DisplayState.Runaway);
        BattleSpecialMovePart button = info.specialBtn[0];

        // The release callback does nothing and the last function returns a constant 0, so the
        // points alone make the two cases differ.
        button.SetData(DataManager.Instance, bomb, _ => { }, () => 0f);

        Assert.True(button.iconImg!.GameObject.ActiveInHierarchy, "the move's icon is hidden");
        Assert.Equal("sm_bomb", button.iconImg.Sprite?.Name);
        Assert.True(button.quantityText!.GameObject.ActiveInHierarchy, "the move's points are hidden");
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), button.quantityText.Value);
        Assert.Equal(released, button.releaseBtn!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -4f)]
    [InlineData(-5f, 7.5f)]
    public void A_unit_bar_and_a_part_bar_stand_on_the_canvas_points_of_what_they_follow(float x, float z)
    {
        var eye = new GameObject("StageCamera");
        // The camera stands 10 above the ground and looks straight down, with world Z pointing up
        // in its picture, so X and Z of a position become the two directions on the canvas.
        eye.Transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10f;
        Canvas canvas = UiBuilder.Canvas("battle");
        var unit = new GameObject("unit").AddComponent<BattleUnit>();
        unit.Transform.Position = new Vector3(x, 0f, z);
        BattleEntity part = Part(50, 100);
        // X and Z are swapped: for the row (3, -4) the unit stands at X 3, Z -4 and the part at X
        // -4, Z 3. A bar that followed the wrong object would miss its point.
        part.Transform.Position = new Vector3(z, 0f, x);

        var unitBar = GameObject.CreateUI("unit bar", canvas.Transform).AddComponent<CommonHPInfo>();
        unitBar.Init(camera, null, canvas);
        unitBar.SetUnit(unit);
        // A single step must put the bar on its target, since the position is compared straight
        // afterwards without a tolerance.
        unitBar.FollowToUnit(0.02f);
        var partBar = GameObject.CreateUI("part bar", canvas.Transform).AddComponent<CommonEntityHPInfo>();
        partBar.Init(camera, null, canvas);
        partBar.SetEntity(part);
        partBar.FollowToEntity(0.02f);

        Vector3 unitPoint = UIUtil.WorldToUILocalPoint(camera, null, unit.Transform.Position, canvas.RectTransform);
        Vector3 partPoint = UIUtil.WorldToUILocalPoint(camera, null, part.Transform.Position, canvas.RectTransform);
        Assert.Equal(new Vector2(unitPoint.X, unitPoint.Y), unitBar.rectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(partPoint.X, partPoint.Y), partBar.rectTransform.AnchoredPosition);
        // The unit and the part stand on mirrored points: one canvas point only where they meet.
        Assert.Equal(x == z, unitPoint == partPoint);
    }

    /// <summary>
    /// Builds the least an enemy widget needs to make part bars: a parent for them and a template
    /// to copy. The template is inactive, so it is not itself a bar on show.
    /// </summary>
    private static EnemyUnitInfo EnemyWidget()
    {
        GameObject root = GameObject.CreateUI("enemy");
        var info = root.AddComponent<EnemyUnitInfo>();
        info.entityHpRoot = GameObject.CreateUI("parts", root.Transform).Transform;
        GameObject template = GameObject.CreateUI("part bar");
        template.AddComponent<CommonEntityHPInfo>();
        template.SetActive(false);
        info.entityHpPrefab = template;
        return info;
    }

    private static BattleEntity Part(int hp, int hpMax)
    {
        var part = new GameObject("part").AddComponent<BattleEntity>();
        part.hpMAX = hpMax;
        part.hp = hp;
        return part;
    }

    [Fact]
    public void A_part_gets_its_bar_on_its_first_hit_and_loses_it_when_it_falls_below_one_hit_point()
    {
        EnemyUnitInfo enemy = EnemyWidget();
        BattleEntity wing = Part(80, 100), hull = Part(100, 100);
        Assert.Empty(enemy.hpInfoDic);

        // The first update for a part creates its bar; the hull has not been hit, so it must still
        // have none.
        enemy.UpdateHpDisplay(wing);
        Assert.True(enemy.HasEntityHpInfo(wing));
        Assert.False(enemy.HasEntityHpInfo(hull));
        // 80 of 100 hit points is a share of 0.8, compared to three decimals.
        Assert.Equal(0.8f, ((CommonEntityHPInfo)enemy.hpInfoDic[wing]).hpPercent, 3);

        // Falling to zero must remove the entry from the dictionary, not just empty the bar.
        wing.hp = 0;
        enemy.UpdateHpDisplay(wing);
        Assert.False(enemy.HasEntityHpInfo(wing));

        // A first hit that destroys the part makes the bar and removes it in the same call.
        BattleEntity tail = Part(0, 100);
        enemy.UpdateHpDisplay(tail);
        Assert.Empty(enemy.hpInfoDic);
    }
}
