using System.Numerics;
using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>
/// The frame's UI camera: an orthographic view of the overlay canvas (whose world space is the surface's pixels),
/// so rays through a pointer meet colliders laid on the UI. It draws nothing; it only casts rays.
/// </summary>
public sealed class UIFrameCamera : Behaviour
{
    /// <summary>How far in front of the canvas the camera stands.</summary>
    public const float Distance = 1000f;

    private Camera? m_Camera;

    public Camera? Camera => m_Camera;

    protected override void Awake()
    {
        var go = new GameObject("UICamera");
        go.Transform.SetParent(Transform, false);
        m_Camera = go.AddComponent<Camera>();
        // Disabled: it takes no part in drawing, yet its rays follow its placement and lens.
        m_Camera.Enabled = false;
        m_Camera.Orthographic = true;
        m_Camera.NearClipPlane = 0.1f;
        m_Camera.FarClipPlane = Distance * 2f;
        if (GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = m_Camera;
        Fit();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Keeps the view on the whole surface: centred on it, half its height tall, looking into the canvas.</summary>
    public void Fit()
    {
        if (m_Camera is null || m_Camera.IsDestroyed) return;
        float w = m_Camera.PixelWidth, h = m_Camera.PixelHeight;
        m_Camera.OrthographicSize = h * 0.5f;
        m_Camera.Transform.SetPositionAndRotation(new Vector3(w * 0.5f, h * 0.5f, -Distance), Quaternion.Identity);
    }
}
