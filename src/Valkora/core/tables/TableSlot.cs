namespace Valkora.Core;

/// <summary>
/// A place on every <see cref="DataManager"/> for one object of an area (a table class, the player's record store).
/// The area declares the slot once, beside its tables, and reads it through <see cref="DataManager.Get{T}"/>, so the
/// manager keeps the area's tables without naming their types.
/// </summary>
public sealed class TableSlot<T>
    where T : class
{
    public TableSlot() => Index = DataManager.NewSlotIndex();

    internal int Index { get; }
}
