using System.Reflection;

namespace Valkora.UI.Frame;

/// <summary>
/// The feature modules by class name, in registration order. Each feature ships its own module classes; a name
/// is resolved to the game assembly's class of that name, so a module joins the registry as soon as it exists.
/// </summary>
internal static class FeatureModuleTable
{
    public static readonly string[] DataModules =
    [
        "DifficultyLevels_UIData",
        "Achievement_UIData",
        "Debug_UIData",
        "FighterWareHouse_UIData",
        "EditUserInfo_UIData",
        "ActivityDailyTask_UIData",
    ];

    public static readonly string[] ManagerModules =
    [
        "FighterSkin_UIManager",
        "DifficultyLevels_UIManager",
        "Achievement_UIManager",
        "Debug_UIManager",
        "FighterWareHouse_UIManager",
        "EditUserInfo_UIManager",
        "ActivityDailyTask_UIManager",
    ];

    /// <summary>Constructors of the named classes derived from TBase that exist, in table order.</summary>
    public static Func<TBase>[] Resolve<TBase>(string[] names) where TBase : class
    {
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Type t in typeof(FeatureModuleTable).Assembly.GetTypes())
        {
            if (typeof(TBase).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
                byName.TryAdd(t.Name, t);
        }

        var factories = new List<Func<TBase>>();
        foreach (string name in names)
        {
            if (!byName.TryGetValue(name, out Type? type)) continue;
            ConstructorInfo ctor = type.GetConstructor(Type.EmptyTypes)!;
            factories.Add(() => (TBase)ctor.Invoke(null));
        }

        return factories.ToArray();
    }
}
