using System.Numerics;

namespace Valkora.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    /// <summary>Always unit length (zero only for a zero input).</summary>
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
