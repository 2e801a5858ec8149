using Valkora.Engine;

namespace Valkora.App;

/// <summary>
/// Developer switches. They exist only in developer builds (the DEVELOPER_BUILD constant); in the shipped game
/// every switch reads as off and cannot be turned on.
/// </summary>
public static class DevSwitches
{
#if DEVELOPER_BUILD
    private static readonly EngineLocal<bool> s_isAlwayBattle = new(resetsWithEngine: false);

    /// <summary>Every stage may be started and every map button is unlocked.</summary>
    public static bool IsAlwayBattle { get => s_isAlwayBattle.Value || Console.IsAlwayBattle; set => s_isAlwayBattle.Value = value; }

    private static readonly EngineLocal<bool> s_battleGodMode = new(resetsWithEngine: false);

    /// <summary>The player's fighter cannot fall in the battles the player plays.</summary>
    public static bool BattleGodMode { get => s_battleGodMode.Value; private set => s_battleGodMode.Value = value; }

    public static void SetBattleGodMode(bool on) => BattleGodMode = on;

    /// <summary>The developer console can be opened (the settings window's door, its key).</summary>
    public static bool HasBackdoor => Application.IsDeveloperBuild;

    private static readonly EngineLocal<BattleTestMode> s_battleTest = new(resetsWithEngine: false);

    /// <summary>How the game's battles play for a developer run.</summary>
    public static BattleTestMode BattleTest { get => s_battleTest.Value; set => s_battleTest.Value = value; }

    /// <summary>Sets the developer play of battles; false in a shipped build, where it stays off.</summary>
    public static bool TrySetBattleTest(BattleTestMode mode)
    {
        BattleTest = mode;
        return true;
    }

    private static readonly EngineLocal<ConsoleSwitches> s_console = new(static () => new(), resetsWithEngine: false);

    /// <summary>The developer console's battle switches and debug values, kept until the game ends.</summary>
    public static ConsoleSwitches Console => Application.IsDeveloperBuild ? s_console.Value : s_off.Reset();

    private static readonly ConsoleSwitches s_off = new();
#else
    public static bool IsAlwayBattle => false;

    public static bool BattleGodMode => false;

    /// <summary>Does nothing: the shipped game has no god mode.</summary>
    public static void SetBattleGodMode(bool on) => _ = on;

    public static bool HasBackdoor => false;

    public static BattleTestMode BattleTest => BattleTestMode.Off;

    public static bool TrySetBattleTest(BattleTestMode mode) => mode == BattleTestMode.Off;

    private static readonly ConsoleSwitches s_off = new();

    /// <summary>Always off: the shipped game has no developer console, and what it stores is never read.</summary>
    public static ConsoleSwitches Console => s_off.Reset();
#endif
}

/// <summary>
/// What the developer console sets for the battles started after it: the stage controller of each battle takes
/// them when it is built.
/// </summary>
public sealed class ConsoleSwitches
{
    public bool IsInvincible;
    public bool IsAlwayBattle;
    public bool IsChooseMoreSkill;
    public float AttackMultiple = 1f;
    public int UltimateCD;
    public int ShieldCD;

    /// <summary>The player's fighter takes no damage.</summary>
    public bool isGodMode;

    /// <summary>Added to the player's attack.</summary>
    public int debugAtk;

    /// <summary>Every value back to off.</summary>
    public ConsoleSwitches Reset()
    {
        IsInvincible = IsAlwayBattle = IsChooseMoreSkill = isGodMode = false;
        AttackMultiple = 1f;
        UltimateCD = ShieldCD = debugAtk = 0;
        return this;
    }
}

/// <summary>
/// Developer plays of the game's battles: off (played by hand); won (the battle plays itself, a skill card drops
/// early in the first wave and the stage ends with it); lost (the battle plays itself and the fighter falls at its
/// first hit).
/// </summary>
public enum BattleTestMode
{
    Off = 0,
    Win = 1,
    Lose = 2,
}
