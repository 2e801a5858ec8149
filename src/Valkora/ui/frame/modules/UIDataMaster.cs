using Valkora.Core;
using Valkora.Engine;

namespace Valkora.UI.Frame;

/// <summary>The registry of feature data modules, one per exact type.</summary>
public sealed class UIDataMaster : Singleton<UIDataMaster>
{
    private readonly ModuleRegistry<UIDataBase> m_DataDic = new("数据重复注册，类型 {0}");

    private static readonly EngineLocal<Func<UIDataBase>[]> s_moduleFactories = new(static () => FeatureModuleTable.Resolve<UIDataBase>(FeatureModuleTable.DataModules), resetsWithEngine: false);

    /// <summary>Makes the modules <see cref="Init"/> adds, in order; the feature modules of the game by default.</summary>
    public static Func<UIDataBase>[] ModuleFactories { get => s_moduleFactories.Value; set => s_moduleFactories.Value = value; }

    public int Count => m_DataDic.Count;

    /// <summary>Empties the registry and adds a fresh instance of every data module.</summary>
    public void Init() => m_DataDic.Refill(ModuleFactories, Add);

    /// <summary>Registers a module under its run-time type; a module of the same type is replaced.</summary>
    public void Add(UIDataBase module) => m_DataDic.Add(module);

    /// <summary>The module registered under exactly T, or null (logged).</summary>
    public T? Get<T>() where T : UIDataBase
    {
        if (m_DataDic.Find<T>() is { } module) return module;
        Debug.LogError(string.Format(null, "数据类型不存在 {0}", typeof(T).Name));
        return null;
    }

    /// <summary>The module registered under exactly T, or none, quietly: for callers that also run before the login made the modules.</summary>
    public T? Find<T>() where T : UIDataBase => m_DataDic.Find<T>();

    /// <summary>Forgets every module without destroying it.</summary>
    public void Clear() => m_DataDic.Clear();
}
