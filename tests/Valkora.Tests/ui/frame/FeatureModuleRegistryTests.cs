/*
 * Tests how the data and manager masters register, find and replace feature modules. Both masters
 * are process-wide singletons with replaceable static factory lists, so the constructor empties
 * them and Dispose puts the factories back. The nested modules write their Init and Destroy calls
 * into InitOrder, which the tests compare with the expected sequence. Errors are observed through
 * a memory log sink and matched by their exact text.
 */
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Tests.Ui.Frame;

public sealed class FeatureModuleRegistryTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Both factory arrays are captured before any test body can assign its own, so that Dispose
    /// can restore them.
    /// </summary>
    private readonly Func<UIDataBase>[] dataFactories = UIDataMaster.ModuleFactories;
    private readonly Func<UIManagerBase>[] managerFactories = UIManagerMaster.ModuleFactories;
    /// <summary>
    /// Static so that the nested modules can reach it without a reference to the test; it therefore
    /// keeps entries between tests until the constructor clears it.
    /// </summary>
    private static readonly List<string> InitOrder = new();

    public FeatureModuleRegistryTests()
    {
        PlatformLog.AddSink(log);
        InitOrder.Clear();
        UIDataMaster.Inst.Clear();
        UIManagerMaster.Inst.Clear();
    }

    public void Dispose()
    {
        UIDataMaster.ModuleFactories = dataFactories;
        UIManagerMaster.ModuleFactories = managerFactories;
        UIDataMaster.Inst.Clear();
        UIManagerMaster.Inst.Clear();
        PlatformLog.RemoveSink(log);
    }

    private class QuestData : UIDataBase
    {
        /// <summary>
        /// Records the runtime type, so a DailyQuestData would be noted under its own name.
        /// </summary>
        public override void Destroy() => InitOrder.Add("destroyed " + GetType().Name);
    }

    private sealed class DailyQuestData : QuestData;

    private sealed class RankData : UIDataBase
    {
        public override void Destroy() => InitOrder.Add("destroyed rank");
    }

    private sealed class FirstManager : UIManagerBase
    {
        public bool SawSecond;

        public override void Init()
        {
            InitOrder.Add("first");
            // A count above 1 is possible only if another manager is registered already, whether
            // or not this one is counted during its own Init.
            SawSecond = UIManagerMaster.Inst.Count > 1;
        }

        public override void Destroy() => InitOrder.Add("destroyed first");
    }

    private sealed class SecondManager : UIManagerBase
    {
        public QuestData? DataSeenAtInit;

        public override void Init()
        {
            InitOrder.Add("second");
            // Works only if the data master was filled before the manager master, the order the
            // last test uses.
            DataSeenAtInit = UIDataMaster.Inst.Get<QuestData>();
        }

        public override void Destroy() => InitOrder.Add("destroyed second");
    }

    [Fact]
    public void Data_modules_are_found_by_exact_type_only()
    {
        var daily = new DailyQuestData();
        UIDataMaster.Inst.Add(daily);

        Assert.Same(daily, UIDataMaster.Inst.Get<DailyQuestData>());
        // The stored object is a QuestData by inheritance, yet the lookup uses the exact type and
        // gives null with a logged error.
        Assert.Null(UIDataMaster.Inst.Get<QuestData>());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "数据类型不存在 QuestData");
    }

    [Fact]
    public void A_missing_manager_is_logged_and_fails()
    {
        // Unlike the data master, which returns null, the manager master throws after logging.
        Assert.Throws<NullReferenceException>(() => UIManagerMaster.Inst.Get<FirstManager>());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "模块类型不存在 FirstManager");
    }

    [Fact]
    public void A_second_module_of_a_type_replaces_the_first_with_an_error()
    {
        var first = new RankData();
        var second = new RankData();
        UIDataMaster.Inst.Add(first);
        UIDataMaster.Inst.Add(second);
        var m1 = new FirstManager();
        var m2 = new FirstManager();
        UIManagerMaster.Inst.Add(m1);
        UIManagerMaster.Inst.Add(m2);

        Assert.Same(second, UIDataMaster.Inst.Get<RankData>());
        Assert.Same(m2, UIManagerMaster.Inst.Get<FirstManager>());
        // Two entries show that Add runs Init at once for both managers. As the list is exact, it
        // also shows that neither the replaced manager nor the replaced data module was destroyed.
        Assert.Equal(["first", "first"], InitOrder);
        Assert.Contains(log.Entries, e => e.Text == "数据重复注册，类型 RankData");
        Assert.Contains(log.Entries, e => e.Text == "模块重复注册，类型 FirstManager");
    }

    [Fact]
    public void Init_adds_fresh_modules_in_order_and_each_manager_sees_only_what_came_before()
    {
        UIDataMaster.ModuleFactories = [() => new QuestData(), () => new RankData()];
        UIManagerMaster.ModuleFactories = [() => new FirstManager(), () => new SecondManager()];

        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();
        QuestData firstData = UIDataMaster.Inst.Get<QuestData>()!;
        FirstManager firstManager = UIManagerMaster.Inst.Get<FirstManager>();
        SecondManager secondManager = UIManagerMaster.Inst.Get<SecondManager>();

        Assert.Equal(["first", "second"], InitOrder);
        Assert.False(firstManager.SawSecond);
        Assert.Same(firstData, secondManager.DataSeenAtInit);

        // A second Init calls the factories again: new instances take the old ones' places, no
        // Destroy is recorded, and the count stays at 2 instead of growing to 4.
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();

        Assert.NotSame(firstData, UIDataMaster.Inst.Get<QuestData>());
        Assert.NotSame(firstManager, UIManagerMaster.Inst.Get<FirstManager>());
        Assert.DoesNotContain(InitOrder, s => s.StartsWith("destroyed", StringComparison.Ordinal));
        Assert.Equal(2, UIDataMaster.Inst.Count);
    }
}
