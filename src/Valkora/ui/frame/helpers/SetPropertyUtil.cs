using Valkora.Engine;

namespace Quorvane.UI;

/// <summary>Set-if-changed helpers: each stores the new value only when it differs and says whether it did.</summary>
public static class SetPropertyUtil
{
    public static bool SetColor(ref Color currentValue, Color newValue)
    {
        if (currentValue.r == newValue.r && currentValue.g == newValue.g && currentValue.b == newValue.b && currentValue.a == newValue.a)
            return false;
        currentValue = newValue;
        return true;
    }

    /// <summary>Equality by T's own rules (two NaN floats count as equal).</summary>
    public static bool SetStruct<T>(ref T currentValue, T newValue) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(currentValue, newValue)) return false;
        currentValue = newValue;
        return true;
    }

    public static bool SetClass<T>(ref T? currentValue, T? newValue) where T : class
    {
        if ((currentValue == null && newValue == null) || (currentValue != null && currentValue.Equals(newValue)))
            return false;
        currentValue = newValue;
        return true;
    }
}
