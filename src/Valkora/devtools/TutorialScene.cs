using System.Globalization;
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Common;

namespace Valkora.DevTools;

/// <summary>
/// The developer's tutorial scene (--scene tutorial): a small screen with three buttons, one of them sliding to and
/// fro, under the tutorial player. It plays the scene's steps of the tutorial table one after the other: talks, a
/// hole that follows the sliding button (only it takes taps meanwhile), then the bottom button lifted above the
/// cover. Each press is logged ("Tutorial scene: Moving pressed") and counted on screen; S stops and starts the
/// sliding.
/// </summary>
public static class TutorialScene
{
    public const string SceneName = "tutorial";

    /// <summary>The root the steps' scene paths start from.</summary>
    public const string RootName = "TutorialScene";

    public const string PanelPath = "Prefabs/UI/TutorialView";

    /// <summary>The scene's steps of the tutorial table, in the order played.</summary>
    public static readonly int[] Steps = [101, 102];

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    public static TutorialSceneDriver Build()
    {
        ComponentRegistry.RegisterAssembly(typeof(TutorialVC).Assembly);
        _ = EventSystem.Current;
        DataManager data = DataManager.ins ??= new DataManager();
        if (data.stageConfig is null)
        {
            data.InitLocalization();
            data.Init();
        }
        Canvas canvas = UiBuilder.Canvas(RootName, 10);
        var driver = canvas.GameObject.AddComponent<TutorialSceneDriver>();
        driver.Init(canvas.Transform);
        return driver;
    }
}

/// <summary>Builds the scene's screen, slides its button and plays the steps.</summary>
public sealed class TutorialSceneDriver : Behaviour
{
    /// <summary>How far the sliding button goes either side of the centre, and how fast (radians a second).</summary>
    public const float SlideReach = 180f, SlideSpeed = 1.2f;

    private static readonly string[] ButtonNames = ["Top", "Moving", "Bottom"];

    private readonly Dictionary<string, int> presses = new(StringComparer.Ordinal);
    private Text? pressText;
    private int next;
    private float slideTime;

    public TutorialVC? Player { get; private set; }

    public RectTransform? Moving { get; private set; }

    /// <summary>Stops or starts the sliding button, to tap it standing.</summary>
    public const KeyCode SlideKey = KeyCode.S;

    /// <summary>Whether the sliding button slides; tests stop it to tap a still target.</summary>
    public bool Sliding { get; set; } = true;

    public int Presses(string button) => presses.GetValueOrDefault(button);

    public void Init(Transform canvas)
    {
        RectTransform screen = UiBuilder.Stretch("Screen", canvas);
        screen.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.13f, 0.2f, 1f);
        UiBuilder.Text("Title", screen, "Tutorial player", 40, new Vector2(600, 60), new Vector2(0, 390));
        pressText = UiBuilder.Text("Presses", screen, string.Empty, 28, new Vector2(640, 50), new Vector2(0, 330));
        Button("Top", screen, new Vector2(0, 200), new Color(0.3f, 0.45f, 0.8f, 1f));
        Button("Bottom", screen, new Vector2(0, -240), new Color(0.3f, 0.7f, 0.4f, 1f));
        Moving = Button("Moving", screen, new Vector2(0, -20), new Color(0.85f, 0.45f, 0.2f, 1f));
        ShowPresses();

        if (ResourceManager.LoadPrefab(TutorialScene.PanelPath) is not { } template)
        {
            Debug.LogError("The tutorial panel " + TutorialScene.PanelPath + " could not be loaded");
            return;
        }

        GameObject panel = Instantiate(template, canvas);
        panel.Name = "TutorialView";
        Player = panel.GetComponent<TutorialVC>();
        PlayNext();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(SlideKey))
        {
            Sliding = !Sliding;
            Debug.Log("Tutorial scene: sliding " + (Sliding ? "on" : "off"));
        }

        if (Moving is null || !Sliding) return;
        slideTime += Time.DeltaTime;
        Moving.AnchoredPosition = new Vector2(SlideReach * MathF.Sin(slideTime * SlideSpeed), Moving.AnchoredPosition.Y);
    }

    private RectTransform Button(string name, RectTransform parent, Vector2 at, Color colour)
    {
        Button button = UiBuilder.Button(name, parent, name, new Vector2(220, 100), at, () => Pressed(name));
        if (button.GameObject.GetComponent<Image>() is { } image) image.Color = colour;
        return (RectTransform)button.Transform;
    }

    private void Pressed(string name)
    {
        presses[name] = Presses(name) + 1;
        Debug.Log("Tutorial scene: " + name + " pressed");
        ShowPresses();
        // The step's target reports the player's action, and the talks go on.
        if (Player?.GetTutorial() is { } step && Target(step) == name && Player.Talk?.NextButton?.GameObject.GetComponent<Image>() is { RaycastTarget: false })
        {
            Player.FinishedInput(true);
        }
    }

    private static string Target(TutorialTemplate step)
    {
        string path = step.targetStyle == 2 ? step.highlightObjPath ?? string.Empty : step.holeObjPath ?? string.Empty;
        return path[(path.LastIndexOf('/') + 1)..];
    }

    private void ShowPresses()
    {
        if (pressText is null) return;
        pressText.Value = string.Join("  ", ButtonNames.Select(b => b + " " + Presses(b).ToString(CultureInfo.InvariantCulture)));
    }

    private void PlayNext()
    {
        if (Player is null) return;
        if (next >= TutorialScene.Steps.Length)
        {
            Player.Hide(false);
            Debug.Log("Tutorial scene: every step played");
            return;
        }

        int id = TutorialScene.Steps[next++];
        if (DataManager.Instance.GetTutorialTemplate(id) is not { } step)
        {
            Debug.LogError("The tutorial table has no step " + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        Debug.Log("Tutorial scene: step " + id.ToString(CultureInfo.InvariantCulture) + " plays");
        Player.Show(new TutorialProperties
        {
            tutorial = step,
            TutorialPlayFinished = ended =>
            {
                Debug.Log("Tutorial scene: step " + ended.id.ToString(CultureInfo.InvariantCulture) + " finished");
                PlayNext();
            },
        });
    }
}
