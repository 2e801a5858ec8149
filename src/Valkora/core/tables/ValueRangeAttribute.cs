namespace Valkora.Core;

/// <summary>
/// Declares the values a design-table field can hold: a number (or every number of a list) from <see cref="Min"/> to
/// <see cref="Max"/>, or a text that is such a number written out (a price, "0.99"); empty text means "none" and
/// passes. Every table read refuses a row outside the range, naming the table, row and column (<see cref="TableValues"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    /// <summary>
    /// The most any count, price, cost, weight, reward or score of a table may be: far above anything the game
    /// gives or asks, and low enough that adding a few of them up stays inside a 32-bit integer.
    /// </summary>
    public const double Amount = 100_000_000;

    /// <summary>The most seconds a timed step of a wave or an offer may wait: one day.</summary>
    public const double Seconds = 86_400;

    public double Min { get; } = min;

    public double Max { get; } = max;
}

/// <summary>Declares that a design-table list must hold at least one entry (an equipment piece's or talent's levels).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotEmptyAttribute : Attribute
{
}
