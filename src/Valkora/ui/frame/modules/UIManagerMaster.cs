using Valkora.Core;
using Valkora.Engine;

namespace Valkora.UI.Frame;

/// <summary>The registry of feature manager modules, one per exact type; each initialises when added.</summary>
public sealed class UIManagerMaster : Singleton<UIManagerMaster>
{
    private readonly ModuleRegistry<UIManagerBase> m_dataDic = new("模块重复注册，类型 {0}");

    private static readonly EngineLocal<Func<UIManagerBase>[]> s_moduleFactories = new(static () => FeatureModuleTable.Resolve<UIManagerBase>(FeatureModuleTable.ManagerModules), resetsWithEngine: false);

    /// <summary>Makes the modules <see cref="Init"/> adds, in order; the feature modules of the game by default.</summary>
    public static Func<UIManagerBase>[] ModuleFactories { get => s_moduleFactories.Value; set => s_moduleFactories.Value = value; }

    public int Count => m_dataDic.Count;

    /// <summary>Empties the registry and adds a fresh instance of every manager module, each initialised in turn.</summary>
    public void Init() => m_dataDic.Refill(ModuleFactories, Add);

    /// <summary>Registers a module under its run-time type (replacing one of that type), then runs its Init.</summary>
    public void Add(UIManagerBase module)
    {
        m_dataDic.Add(module);
        module.Init();
    }

    /// <summary>The module registered under exactly T; a missing one is logged and fails.</summary>
    public T Get<T>() where T : UIManagerBase
    {
        if (m_dataDic.Find<T>() is { } module) return module;
        Debug.LogError(string.Format(null, "模块类型不存在 {0}", typeof(T).Name));
        // Callers of the module registry catch this type for a missing module.
#pragma warning disable CA2201
        throw new NullReferenceException("Manager module " + typeof(T).Name + " is not registered");
#pragma warning restore CA2201
    }

    /// <summary>The module registered under exactly T, or none (for callers that also run without the registry).</summary>
    public T? Find<T>() where T : UIManagerBase => m_dataDic.Find<T>();

    /// <summary>Forgets every module without destroying it.</summary>
    public void Clear() => m_dataDic.Clear();
}
