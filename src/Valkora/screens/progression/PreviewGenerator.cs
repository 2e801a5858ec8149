using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Widgets;
using Debug = Valkora.Core.Debug;

namespace Valkora.Screens.Progression;

/// <summary>
/// The one renderer of fighter previews: every skin's model is made once after login under its own root, and a
/// camera draws the model asked for into one render texture that every screen's graphic shows. A screen shows a
/// preview with <see cref="ShowIn"/> (or <see cref="Active"/> then <see cref="SetRenderTexture"/>) and calls
/// <see cref="Deactive"/> when it is hidden; the game controller holds the one instance.
/// </summary>
public sealed class PreviewGenerator : Behaviour
{
    /// <summary>Resource folder of the preview models, named by the skins' preview names.</summary>
    public const string ModelFolder = "Prefabs/UI/3DUnit/";

    /// <summary>Where the renderer stands: far from every other camera's view.</summary>
    public static readonly Vector3 Placement = new(5000f, 0f, 0f);

    /// <summary>Half the height the camera sees, in world units: a model of about two units fills the picture.</summary>
    public const float ViewHalfHeight = 1.35f;

    public Camera? m_RTCamera;
    public Transform? m_PlayerRoot;
    public RenderTexture? renderTexture;
    public readonly List<GameObject> m_FighterList = new();
    public GameObject? m_CurPlayer;
    public string m_Path = ModelFolder;

    // The skin row each model was made for, by position in m_FighterList.
    private readonly List<int> m_ModelSkinIds = new();

    /// <summary>The renderer's scene object under a parent: camera and model root, switched off until a screen activates it.</summary>
    public static PreviewGenerator Build(Transform? parent)
    {
        var root = new GameObject("PreviewGenerator");
        root.Transform.SetParent(parent, false);
        root.Transform.Position = Placement;
        var generator = root.AddComponent<PreviewGenerator>();

        var models = new GameObject("PlayerRoot");
        models.Transform.SetParent(root.Transform, false);
        generator.m_PlayerRoot = models.Transform;

        var cameraObject = new GameObject("RTCamera");
        cameraObject.Transform.SetParent(root.Transform, false);
        cameraObject.Transform.SetPositionAndRotation(Placement + new Vector3(0f, 10f, 0f), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ViewHalfHeight;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 30f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.Enabled = false;
        generator.m_RTCamera = camera;
        root.SetActive(false);
        return generator;
    }

    /// <summary>
    /// Makes the model of every skin row that has none yet, in table order. Run after each login: a second run
    /// makes no second copy of a model.
    /// </summary>
    public void Init()
    {
        BattleUnitConfig? units = DataManager.Instance.unitConfig;
        if (units is null || m_PlayerRoot is null) return;
        foreach (UnitData.FighterSkinDef skin in units.fighterSkinDic.Values)
        {
            if (m_ModelSkinIds.Contains(skin.id)) continue;
            string path = m_Path + skin.previewName;
            GameObject? template = ResourceManager.LoadPrefab(path);
            if (template is null)
            {
                Debug.LogError("文件不存在：" + path);
                continue;
            }

            GameObject model = EngineObject.Instantiate(template, m_PlayerRoot);
            model.Transform.LocalScale = new Vector3(-0.05f, -0.05f, -0.05f);
            model.Name = skin.previewName;
            m_FighterList.Add(model);
            m_ModelSkinIds.Add(skin.id);
            m_CurPlayer = model;
        }
    }

    /// <summary>
    /// The render texture with exactly the models of that name active. The first call fixes its size; later calls
    /// reuse it whatever size they pass.
    /// </summary>
    public RenderTexture SetRenderTexture(int texWidth, int texHeight, string modelName)
    {
        if (renderTexture is null)
        {
            renderTexture = new RenderTexture(texWidth, texHeight, 24) { Name = "fighter preview" };
            renderTexture.Create();
            if (m_RTCamera is not null)
            {
                m_RTCamera.TargetTexture = renderTexture;
                m_RTCamera.Enabled = GameObject.ActiveSelf;
            }
        }

        foreach (GameObject model in m_FighterList)
        {
            model.SetActive(string.Equals(model.Name, modelName, StringComparison.Ordinal));
        }

        return renderTexture;
    }

    /// <summary>Activates the renderer and puts the preview of a model into a graphic, at the graphic's size.</summary>
    public RenderTexture ShowIn(QuadGraphic graphic, string modelName)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        Rect rect = graphic.RectTransform.Rect;
        Active();
        RenderTexture texture = SetRenderTexture((int)rect.Width, (int)rect.Height, modelName);
        graphic.OverrideTexture = texture.Texture;
        return texture;
    }

    /// <summary>Turns the renderer on; its camera draws once it has its texture, never onto the screen.</summary>
    public void Active()
    {
        GameObject.SetActive(true);
        if (m_RTCamera is not null) m_RTCamera.Enabled = m_RTCamera.TargetTexture is not null;
    }

    public void Deactive()
    {
        if (m_RTCamera is not null) m_RTCamera.Enabled = false;
        GameObject.SetActive(false);
    }
}

/// <summary>A preview model's slow bank from side to side, so the picture reads as alive.</summary>
public sealed class PreviewSway : Behaviour
{
    /// <summary>Largest turn either way, in degrees.</summary>
    public float amplitude = 8f;

    /// <summary>Seconds of one sway there and back.</summary>
    public float period = 4f;

    protected override void Update()
    {
        float angle = amplitude * MathF.Sin(Time.UnscaledElapsed * (2f * MathF.PI / period));
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
    }
}
