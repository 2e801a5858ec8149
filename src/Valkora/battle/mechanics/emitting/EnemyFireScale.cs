namespace BattleCore;

/// <summary>
/// How the difficulty in force shapes enemy fire: delays (a factor above 1 lengthens them), bullet speeds, and which
/// difficulty's hard-mode entries of a preset play. The difficulty module of the battle world installs its rules
/// here; until it does nothing is scaled and the first difficulty plays, as the first row of its table says.
/// </summary>
public static class EnemyFireScale
{
    public const int FirstDifficulty = 1;

    public static Func<float, float> Delay { get; set; } = Unscaled;

    public static Func<float, float> BulletSpeed { get; set; } = Unscaled;

    /// <summary>The id of the difficulty chosen for the stage.</summary>
    public static Func<int> DifficultyId { get; set; } = First;

    private static float Unscaled(float value) => value;

    private static int First() => FirstDifficulty;
}
