namespace Valkora.Core;

/// <summary>Carries the critical-hit signal from the damage computation to the hit-effect player.</summary>
public sealed class DataTransferStation : SingletonMono<DataTransferStation>
{
    /// <summary>Set when a damage computation rolled a critical hit.</summary>
    public bool m_IsCriticalStrike;

    /// <summary>Set when a bullet's hit effect is played.</summary>
    public bool m_IsHitEnemy;

    /// <summary>Cleared when the base configuration is applied; nothing reads it.</summary>
    public bool _isChinText;
}
