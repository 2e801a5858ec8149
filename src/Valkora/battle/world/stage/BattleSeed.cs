using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// The seed of one battle, chosen once when the battle begins and kept in its continue-battle snapshot. Each wave
/// seeds the shared generator from it and the wave's index, so a wave plays out the same whether the battle ran on
/// or was continued before it.
/// </summary>
public static class BattleSeed
{
    private static readonly EngineLocal<int?> s_fixed = new(resetsWithEngine: false);

    /// <summary>The seed every battle takes (the desktop's --seed); null to draw one per battle.</summary>
    public static int? Fixed { get => s_fixed.Value; set => s_fixed.Value = value is null or > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value)); }

    /// <summary>A seed for a new battle: the fixed one, else a draw of the shared generator; always above 0 (0 is "none").</summary>
    public static int Choose() => Fixed ?? (int)(GameRandom.Generator.NextUInt() % int.MaxValue) + 1;

    /// <summary>The generator seed of one wave of the battle.</summary>
    public static int ForWave(int battleSeed, int waveIndex) => unchecked((battleSeed * 31) + waveIndex + 1);
}
