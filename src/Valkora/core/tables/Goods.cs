namespace Valkora.Core;

/// <summary>One grantable thing outside battle: a goods type and an amount (or the id or level the type names).</summary>
public sealed class Goods
{
    public int type;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int num;

    public Goods()
    {
    }

    public Goods(int type, int num)
    {
        this.type = type;
        this.num = num;
    }

    public override string ToString() => $"Goods({type}, {num})";
}
