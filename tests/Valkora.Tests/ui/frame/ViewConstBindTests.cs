/*
 * Calls ViewConst.Bind with four records, two of the exact types and two of empty subclasses, and
 * looks at whether their members were filled. The constructor makes sure a stage controller exists
 * before the bind, and the fixture supplies the battle window setup until Dispose. xUnit creates
 * the class anew for each row of data, so no record or fixture is shared between cases.
 */
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Screens.Battle;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Ui.Frame;

/// <summary>The frame binds a battle window's record only when it is of exactly the record type the window takes.</summary>
public sealed class ViewConstBindTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public ViewConstBindTests()
    {
        // The getter is read for its effect: afterwards Existing must hold a controller.
        _ = StageController.instance;
        Assert.NotNull(StageController.Existing);
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Adds no members, so the type itself is the one thing that sets it apart from its base.
    /// </summary>
    private sealed class DerivedBattleView : BattleVCProperties
    {
    }

    private sealed class DerivedBattleMenu : BattleMenuProperties
    {
    }

    [Theory]
    [InlineData(nameof(BattleVCProperties), true)]
    [InlineData(nameof(DerivedBattleView), false)]
    [InlineData(nameof(BattleMenuProperties), true)]
    [InlineData(nameof(DerivedBattleMenu), false)]
    public void A_battle_record_is_bound_only_when_its_type_is_exactly_the_window_s(string type, bool bound)
    {
        WindowProperties record = type switch
        {
            nameof(BattleVCProperties) => new BattleVCProperties(),
            nameof(DerivedBattleView) => new DerivedBattleView(),
            nameof(BattleMenuProperties) => new BattleMenuProperties(),
            _ => new DerivedBattleMenu(),
        };

        ViewConst.Bind(null, record);

        // A subclass record matches its base type's pattern here, so the same members are read for
        // both. One null member is enough to count as not filled.
        bool filled = record switch
        {
            BattleVCProperties view => view.HP is not null && view.waveInfo is not null && view.skillEvent is not null,
            BattleMenuProperties menu => menu.setPause is not null && menu.getReward is not null,
            _ => throw new InvalidOperationException(record.GetType().Name),
        };
        Assert.Equal(bound, filled);
    }
}
