namespace Valkora.Engine;

/// <summary>Clips the children to this object's rectangle (drawing and pointer hits).</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>Extra space added inside the edges: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 Padding { get; set; }
}

/// <summary>Clips the children to the graphic on this object (to its rectangle here); the graphic itself can be hidden.</summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;
}
