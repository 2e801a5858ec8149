using System.Globalization;
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.Battle.World;

/// <summary>Picks the stage's sky box material and pitches the sky box as the background scrolls.</summary>
public sealed class SkyBoxinstall_drav : Behaviour, IStageSky
{
    /// <summary>Where the stage scene finds the sky box and its materials.</summary>
    public const string TemplatePath = "Prefabs/Background/skybox";

    public Transform? _SkyBox;
    public Transform? _BGRoot;
    public float _joggleUp;
    public float _joggleNew;
    public List<Material> mBackgroundMaterial = new();

    protected override void Start()
    {
        if (_BGRoot is null) return;
        _joggleUp = _joggleNew = _BGRoot.LocalPosition.Z;
    }

    /// <summary>
    /// Sets the sky of the stage being entered from its scene number (<see cref="AnalyticsContext.NewScene"/>): scenes 1 to 10
    /// cycle through the first five materials; later scenes use the sixth.
    /// </summary>
    public void ChangeSkyBodx()
    {
        if (mBackgroundMaterial.Count < 6)
        {
            Debug.LogError("The sky box has " + mBackgroundMaterial.Count.ToString(CultureInfo.InvariantCulture) + " materials; it needs six");
            return;
        }

        int n = int.TryParse(AnalyticsContext.NewScene, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 1;
        RenderSettings.Skybox = mBackgroundMaterial[MaterialIndex(n)];
    }

    public static int MaterialIndex(int sceneNumber) => sceneNumber < 11 ? (((sceneNumber - 1) % 5) + 5) % 5 : 5;

    public void UpdateState(float delta)
    {
        if (_SkyBox is null || _BGRoot is null || _BGRoot.ChildCount <= 1) return;
        _SkyBox.LocalRotation = EulerMath.FromEuler(_BGRoot.LocalPosition.Z * 2.6f, 0f, 0f);
        _joggleUp = _joggleNew;
    }

    private Action<float>? m_frameStep;

    public void JoinFrame(BattleFrame frame) => frame.Register(BattlePhase.Sky, m_frameStep ??= UpdateState);

    public void LeaveFrame(BattleFrame frame)
    {
        if (m_frameStep is not null) frame.Unregister(BattlePhase.Sky, m_frameStep);
    }
}

/// <summary>A texture that scrolls by itself.</summary>
public sealed class SimpleBackground : Behaviour
{
    public const string TEX_OFFSET_PROPERTY = "_MainTex";

    public float m_speed = 0.1f;
    public Vector2 m_offset;
    private Renderer? m_renderer;

    protected override void Awake() => m_renderer = GetComponent<Renderer>();

    protected override void Update()
    {
        if (m_renderer is null) return;
        m_offset = new Vector2(0f, Time.Elapsed * m_speed % 1f);
        m_renderer.Material.SetTextureOffset(TEX_OFFSET_PROPERTY, m_offset);
    }
}
