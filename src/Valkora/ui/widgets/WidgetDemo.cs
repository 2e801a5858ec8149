using System.Numerics;
using UI;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// The widgets' part of the developer ui-demo scene: navigation tabs with a badge, rich text with a link and an
/// inline image, UI particles, the connection-lost box with a hint, home music and a click sound.
/// </summary>
public static class WidgetDemo
{
    /// <summary>Height of the strip along the bottom of the screen; the demo's windows stop above it.</summary>
    public const float StripHeight = 330f;

    /// <summary>
    /// Builds the strip on its own canvas (or under parent) and starts the music; returns the strip. Its canvas lies
    /// beneath the screen frame's, so a popup's darkening covers the strip and takes its taps.
    /// </summary>
    public static RectTransform Build(Transform? parent = null)
    {
        parent ??= UiBuilder.Canvas("WidgetDemoCanvas", sortingOrder: -10).Transform;
        if (AudioManager.Instance == null) new GameObject("AudioManager").AddComponent<AudioManager>();
        AudioManager audio = AudioManager.Instance!;
        audio.PlayMusic("Sound/bgm_home", BmgType.homeBmg);

        RectTransform strip = UiBuilder.Rect("WidgetDemo", parent, new Vector2(720, StripHeight), new Vector2(0, 0), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        strip.GameObject.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 0.92f);

        BuildTabs(strip, audio);
        BuildRichText(strip);
        BuildParticles(strip);
        BuildMessageBox(strip, audio);
        return strip;
    }

    private static void BuildTabs(RectTransform strip, AudioManager audio)
    {
        var toggles = new List<UIToggleBase>();
        string[] names = ["Home", "Hangar", "Shop"];
        string[] icons = ["Atlases/icons:icon_star", "Atlases/icons:icon_equipment", "Atlases/icons:icon_diamond"];
        for (int k = 0; k < names.Length; k++)
        {
            Image bg = UiBuilder.Image("Tab" + names[k], strip, new Vector2(150, 60), new Vector2(-230 + (160 * k), 120), color: new Color(0.25f, 0.3f, 0.4f, 1f));
            MainNavToggle tab = bg.GameObject.AddComponent<MainNavToggle>();
            tab.graphicState = new GraphicState { targetGraphic = bg };
            tab.selectedGraphicState = new GraphicState
            {
                targetGraphic = bg,
                colors = ColorBlock.DefaultColorBlock with { NormalColor = new Color(1f, 0.85f, 0.3f, 1f) },
            };
            tab.m_Icon = UiBuilder.Image("Icon", bg.Transform, new Vector2(32, 32), new Vector2(-50, 0));
            tab.m_Icon.Sprite = Sprites.Load(icons[k]);
            Text label = UiBuilder.Text("Label", bg.Transform, names[k], 22, new Vector2(100, 40), new Vector2(15, 0));
            label.Color = Color.White;
            tab.m_BadgeSymbol = UiBuilder.Image("Badge", bg.Transform, new Vector2(16, 16), new Vector2(66, 22), color: new Color(0.9f, 0.1f, 0.1f, 1f));
            tab.SetBadgeSymbolVisible(k == 1);
            toggles.Add(tab);
        }

        UIToggleGroup group = strip.GameObject.AddComponent<UIToggleGroup>();
        group.ownedToggles = toggles;
        group.onChanged.AddListener(i =>
        {
            audio.PlaySound("Sound/ui_click", false, null);
            if (i == 1) ((MainNavToggle)toggles[1]).SetBadgeSymbolVisible(false);
        });
    }

    private static void BuildRichText(RectTransform strip)
    {
        RectTransform rt = UiBuilder.Rect("Notice", strip, new Vector2(420, 120), new Vector2(-130, 70));
        // Inline images are placed from the top centre, as notice texts are laid out.
        rt.Pivot = new Vector2(0.5f, 1f);
        LinkImageText text = rt.GameObject.AddComponent<LinkImageText>();
        text.FontSize = 22;
        text.Alignment = TextAnchor.UpperLeft;
        text.text = "Patch notes: [quad name=logo size=28 width=28 id=1][-] read " +
                    "<a href=https://example.org/notes]the full notescolor=#FFD700> in the browser.";
        Text linkStatus = UiBuilder.Text("LinkStatus", strip, "Tap the link", 20, new Vector2(420, 30), new Vector2(-130, -20));
        linkStatus.Color = new Color(0.6f, 0.7f, 0.85f, 1f);
        text.onHrefClick.AddListener(url =>
        {
            linkStatus.Value = "<color=#7CFC9A>Link opened:</color> " + url;
            LinkOpener.OpenURL(url);
        });
        text.onImageClick.AddListener(id => Valkora.Core.Debug.Log("Notice image " + id));
    }

    private static void BuildParticles(RectTransform strip)
    {
        RectTransform rt = UiBuilder.Rect("Sparks", strip, new Vector2(10, 10), new Vector2(270, 10));
        ParticleSystem system = rt.GameObject.AddComponent<ParticleSystem>();
        system.Main.startLifetime = new MinMax(0.6f, 1.2f);
        system.Main.startSpeed = new MinMax(40f, 90f);
        system.Main.startSize = new MinMax(14f, 26f);
        system.Main.startColor = new Color(1f, 0.7f, 0.2f, 1f);
        system.Emission.rateOverTime = 40f;
        // The canvas is the x/y plane: a sphere spreads sparks over it (a circle lies in x/z).
        system.Shape.shapeType = ParticleSystemShapeType.Sphere;
        system.ColorOverLifetime.enabled = true;
        // Short streaks behind the sparks: drawn by the canvas particle's trail companion.
        system.Trails.enabled = true;
        system.Trails.lifetime = 0.2f;
        system.Trails.minVertexDistance = 2f;
        system.Trails.widthMultiplier = 0.35f;
        system.Renderer.Sprite = Sprites.Load("Atlases/effects:glow_soft");
        rt.GameObject.AddComponent<CanvasParticle>();
        system.Play();
    }

    private static void BuildMessageBox(RectTransform strip, AudioManager audio)
    {
        RectTransform hintRt = UiBuilder.Rect("Hint", strip, new Vector2(300, 40), new Vector2(0, -40));
        CanvasGroup hint = hintRt.GameObject.AddComponent<CanvasGroup>();
        UiBuilder.Text("HintText", hintRt, "Connection lost box requested", 20, new Vector2(300, 40));
        hintRt.GameObject.SetActive(false);
        UiBuilder.Button("MessageBoxButton", strip, "Message box", new Vector2(220, 56), new Vector2(0, -110), () =>
        {
            audio.PlaySound("Sound/ui_click", true, null);
            MessageBox.ShowPvpWebSocketConnectionClose(() => Valkora.Core.Debug.Log("Connection lost box confirmed"));
            UIUtil.ShowSimpleHint(hint, new Vector3(0, -40, 0), new Vector3(0, 30, 0), 0.3f, 0.9f);
        });
    }
}
