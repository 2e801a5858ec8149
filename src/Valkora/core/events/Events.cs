using System.Globalization;
using System.Reflection;

namespace Valkora.Core;

/// <summary>One handler of the event bus: method, receiver (null for a static method) and argument count.</summary>
/// <remarks>Equal when all three are; receivers compare by identity.</remarks>
public readonly struct Events : IEquatable<Events>
{
    public Events(MethodInfo info, object? target, int paramCount)
    {
        this.info = info;
        Target = target;
        ParamCount = paramCount;
    }

    public readonly MethodInfo info;
    public readonly object? Target;
    public readonly int ParamCount;

    /// <summary>Invokes the method on the receiver; a failure of the handler passes on unwrapped.</summary>
    public object? Trigger(object?[] values)
        => info.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, values, CultureInfo.InvariantCulture);

    public bool Equals(Events other)
        => ReferenceEquals(Target, other.Target) && Equals(info, other.info) && ParamCount == other.ParamCount;

    public override bool Equals(object? obj) => obj is Events other && Equals(other);

    public override int GetHashCode()
        => HashCode.Combine(info, Target is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Target), ParamCount);

    public static bool operator ==(Events left, Events right) => left.Equals(right);

    public static bool operator !=(Events left, Events right) => !left.Equals(right);
}
