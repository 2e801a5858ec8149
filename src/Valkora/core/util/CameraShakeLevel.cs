namespace Valkora.Core;

/// <summary>How hard a camera shake is; the numbers are stored in unit templates.</summary>
public enum CameraShakeLevel
{
    VeryLight = 1,
    Light = 2,
    Medium = 3,
    Heavy = 4,
    VeryHeavy = 5,
}
