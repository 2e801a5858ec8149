/*
 * Builds one screen that exercises localised texts, texture loading, a distortion image and the
 * audio player. Build creates the widgets and puts them into the public fields of a
 * KitMediaController, which then runs the scene. The controller's Start begins the preloading that
 * Build only described, and the preloader's completion event returns to OnPreloaded to fill the
 * two checker images. The wide and tall pictures load separately, so Update polls until everything
 * has arrived and then reports once. Audio buttons act on the shared AudioPlayer and refresh the
 * status line.
 */
using System.Globalization;
using System.Numerics;
using Valkora.Engine;
using Valkora.Kit.Audio;
using Valkora.Kit.Images;
using Valkora.Kit.L10N;
using Valkora.Kit.Textures;

namespace Valkora.DevTools;

/// <summary>
/// The view kit's media pieces on one screen (--scene kit-media): texts of the kit's localisation asset with the
/// "Common" fallback, a PNG and a JPEG loaded by texture loaders into aspect-keeping simple images, a checker drawn
/// plainly beside its distortion image, and the kit's audio player with its mute and volume.
/// </summary>
public static class KitMediaScene
{
    public const string SceneName = "kit-media";

    /// <summary>The preload group of the checker and the warp's noise.</summary>
    public const string PreloadGroupName = "kit-media";

    public const string WidePath = "Kit/Images/kit_wide";
    public const string TallPath = "Kit/Images/kit_tall";
    public const string CheckerPath = "Kit/Images/kit_checker";
    public const string NoisePath = "Kit/Images/kit_noise";

    /// <summary>Where the pictures sit (design pixels from the centre, y up) and how big their frames are.</summary>
    public static readonly Vector2 WideAt = new(-170, 190), TallAt = new(170, 190), PlainAt = new(-170, -160), WarpedAt = new(170, -160);

    public const float FrameSize = 300;

    /// <summary>The audio buttons' places, from the left: click sound, music, mute, volume down, volume up.</summary>
    public static readonly Vector2 ClickAt = new(-260, -410), MusicAt = new(-110, -410), MuteAt = new(40, -410), QuieterAt = new(175, -410), LouderAt = new(290, -410);

    public static readonly Color MutedColor = new(0.9f, 0.22f, 0.22f), SoundingColor = new(0.55f, 0.8f, 1f);

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    public static KitMediaController Build()
    {
        Canvas canvas = UiBuilder.Canvas("kit media");
        UiBuilder.Panel("background", canvas.Transform, new Color(0.1f, 0.11f, 0.16f));
        var controller = canvas.GameObject.AddComponent<KitMediaController>();
        L10NSetting setting = L10NSetting.Load(Resources.Current);
        // Keeps the very object whose language is switched below, so the controller sees it as the
        // last SelectLanguage call left it.
        controller.Texts = setting;

        // The texts: the default language, then French, whose missing keys fall back to its own "Common" paragraph.
        Line(canvas, setting.GetL10NText("Media", "title"), 44, 590);
        // The selection changes the shared setting, so order matters: each Line receives a
        // finished string, and lines already made keep their text when the language changes
        // afterwards.
        setting.SelectLanguage("fr-FR");
        Line(canvas, "fr-FR: " + setting.GetL10NText("Media", "title"), 28, 535);
        Line(canvas, "Common: " + setting.GetL10NText("Media", "fallback_note"), 28, 495);
        Line(canvas, setting.FormatL10NText("Media", "progress", 2, 3) + " / " + setting.GetL10NText("Media", "caption", "(no caption in fr-FR)"), 28, 455);
        setting.SelectLanguage("");
        var tips = new List<string>();
        // The list is filled by the call, then joined into a single line.
        setting.GetL10NTextList("Media", "tip", tips);
        Line(canvas, string.Join(" · ", tips), 22, 415);
        Line(canvas, setting.GetL10NTextBySubId("Media", "sound", 1) + " / " + setting.GetL10NTextBySubId("Media", "sound", 2), 22, 380);

        // A wide PNG and a tall JPEG, each loaded by a texture loader into a square frame that keeps its aspect.
        controller.Wide = Picture<SimpleImage>(canvas, "wide png", WideAt);
        controller.Tall = Picture<SimpleImage>(canvas, "tall jpeg", TallAt);
        Loader(controller.Wide, WidePath);
        Loader(controller.Tall, TallPath);

        // The checker plain and warped; both come from the preloader's cache.
        controller.Plain = Picture<SimpleImage>(canvas, "plain checker", PlainAt);
        controller.Warped = Picture<DistortionImage>(canvas, "warped checker", WarpedAt);
        controller.Warped.noiseStrength = new Vector2(0.035f, 0.035f);
        var preloader = canvas.GameObject.AddComponent<TexturePreloader>();
        var items = new List<TextureLoader.PreloadItem>
        {
            new() { sourceType = TextureLoader.SourceType.ResourcePath, resourcePath = CheckerPath },
            new() { sourceType = TextureLoader.SourceType.ResourcePath, resourcePath = NoisePath },
        };
        // This only describes the group; loading starts with LoadTextures in the controller's
        // Start, by which time the listener added on the next line is in place.
        preloader.texPreloadGroups.Add(new TextureLoader.PreloadGroup { name = PreloadGroupName, list = new TextureLoader.PreloadItemList { m_TextureItems = items } });
        preloader.onLoadComplete.AddListener(controller.OnPreloaded);
        controller.Preloader = preloader;

        // The handlers may be bound before Status exists, because ShowStatus reads that field when
        // it is called and returns while it is null.
        controller.ClickButton = Button(canvas, "Click", ClickAt, controller.PlayClick);
        controller.MusicButton = Button(canvas, "Music", MusicAt, controller.ToggleMusic);
        controller.MuteButton = Button(canvas, "Mute", MuteAt, controller.ToggleMute);
        Button(canvas, "Vol -", QuieterAt, () => controller.ChangeVolume(-0.2f), 100);
        Button(canvas, "Vol +", LouderAt, () => controller.ChangeVolume(0.2f), 100);
        controller.Status = Line(canvas, "", 24, -500);
        controller.Loaded = Line(canvas, "", 24, -545);
        return controller;
    }

    private static Text Line(Canvas canvas, string value, int size, float y)
    {
        // The box is 12 pixels taller than the font size, 56 for size 44, and y counts upwards
        // from the centre.
        Text text = UiBuilder.Text("line", canvas.Transform, value, size, new Vector2(700, size + 12), new Vector2(0, y));
        text.Color = new Color(0.92f, 0.94f, 1f);
        return text;
    }

    /// <summary>
    /// Puts the picture in a child of the same size as its grey frame. As the aspect is kept, a
    /// picture that is not square leaves strips of the frame visible.
    /// </summary>
    private static T Picture<T>(Canvas canvas, string name, Vector2 at)
        where T : AbstractSimpleImage, new()
    {
        Image frame = UiBuilder.Image(name + " frame", canvas.Transform, new Vector2(FrameSize, FrameSize), at, color: new Color(0.32f, 0.33f, 0.36f));
        RectTransform rt = UiBuilder.Rect(name, frame.Transform, new Vector2(FrameSize, FrameSize));
        var image = rt.GameObject.AddComponent<T>();
        image.preserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static void Loader(Component receiver, string path)
    {
        var loader = receiver.GameObject.AddComponent<TextureLoader>();
        loader.sourceType = TextureLoader.SourceType.ResourcePath;
        loader.resourcePath = path;
        // The loader sits on the receiver's own object and is pointed at the image component,
        // whose sprite the controller's Update waits for.
        loader.receiveComponent = receiver;
    }

    private static Button Button(Canvas canvas, string label, Vector2 at, Action onClick, float width = 140)
    {
        Button button = UiBuilder.Button(label, canvas.Transform, label, new Vector2(width, 70), at, onClick);
        ((Image)button.TargetGraphic!).Color = SoundingColor;
        return button;
    }
}

/// <summary>Runs the kit-media scene: preloading, the warp's heat time, the audio buttons and the status lines.</summary>
public sealed class KitMediaController : Behaviour
{
    public L10NSetting? Texts;
    public SimpleImage? Wide, Tall, Plain;
    public DistortionImage? Warped;
    public TexturePreloader? Preloader;
    public Button? ClickButton, MusicButton, MuteButton;
    public Text? Status, Loaded;

    private AudioClip? _click, _chime, _music;
    /// <summary>
    /// Number returned by the latest one-shot sound, shown in the status line after "sound #".
    /// </summary>
    private int _lastSound;
    /// <summary>
    /// Set by OnPreloaded once the sprites are assigned; Update will not report the pictures before
    /// that.
    /// </summary>
    private bool _preloaded;
    private bool _reported;

    protected override void Start()
    {
        // The clips are loaded first because the music and the chime are played further down in
        // this method, and the button handlers reuse the fields.
        _click = Resources.Load<AudioClip>("Kit/Sound/kit_click");
        _chime = Resources.Load<AudioClip>("Kit/Sound/kit_chime");
        _music = Resources.Load<AudioClip>("Kit/Sound/kit_music");
        Preloader?.LoadTextures(KitMediaScene.PreloadGroupName);
        AudioPlayer.mImpl.PlayMusic(_music);
        _lastSound = AudioPlayer.PlaySoundOneShot(_chime);
        // Comes after both play calls so that the first status already shows the music state and
        // the chime's number.
        ShowStatus();
    }

    /// <summary>The preload group is in: the checker twice (plain and warped) and the warp's noise.</summary>
    public void OnPreloaded(string group)
    {
        if (Preloader is null || Plain is null || Warped is null) return;
        // The key must be built from the same source type and path as the preload item in Build,
        // otherwise it names a different texture than the one preloaded.
        int checker = TextureLoader.SourceKey(TextureLoader.SourceType.ResourcePath, null, KitMediaScene.CheckerPath);
        int noise = TextureLoader.SourceKey(TextureLoader.SourceType.ResourcePath, null, KitMediaScene.NoisePath);
        Plain.sprite = Preloader.FetchSprite(checker);
        Warped.sprite = Preloader.FetchSprite(checker);
        Warped.noiseSprite = Preloader.FetchSprite(noise);
        _preloaded = true;
        PlatformLog.Info($"Kit media: preloaded group {group}");
    }

    public void PlayClick() { _lastSound = AudioPlayer.PlaySoundOneShot(_click); ShowStatus(); }

    public void ToggleMusic()
    {
        AudioPlayerImpl player = AudioPlayer.mImpl;
        // Asks the player itself instead of keeping a flag, so the button does the right thing
        // even if the music stopped by other means.
        if (player.MusicIsPlaying) player.StopMusic();
        else player.PlayMusic(_music);
        ShowStatus();
    }

    public void ToggleMute()
    {
        AudioPlayerImpl player = AudioPlayer.mImpl;
        player.Mute = !player.Mute;
        // Reads Mute back after the switch, so the colour shows the new state: red while muted,
        // light blue while sounding.
        if (MuteButton?.TargetGraphic is Image image) image.Color = player.Mute ? KitMediaScene.MutedColor : KitMediaScene.SoundingColor;
        PlatformLog.Info(player.Mute ? "Kit media: muted" : "Kit media: unmuted");
        ShowStatus();
    }

    public void ChangeVolume(float step)
    {
        AudioPlayerImpl player = AudioPlayer.mImpl;
        // Rounding to tenths keeps repeated steps from gathering float error, and the clamp holds
        // the range: 0.9 + 0.2 gives 1.1 and ends at 1, while 0.1 - 0.2 ends at 0.
        player.SoundVolume = Math.Clamp(MathF.Round((player.SoundVolume + step) * 10f) / 10f, 0f, 1f);
        // Stepped apart from the sound volume, so a difference between the two lasts until one
        // reaches a limit: 0.9 and 0.5 go up to 1.0 and 0.7.
        player.MusicVolume = Math.Clamp(MathF.Round((player.MusicVolume + step) * 10f) / 10f, 0f, 1f);
        ShowStatus();
    }

    protected override void Update()
    {
        // Fed with the elapsed time each frame; without it the warp's time would stand still.
        if (Warped is not null) Warped.animationHeatTime = Time.Elapsed;
        // The preload and both pictures may finish in any order, so all are checked each frame;
        // _reported then keeps the line and the log entry from repeating.
        if (!_reported && _preloaded && Wide?.sprite is { } wide && Tall?.sprite is { } tall && Loaded is not null)
        {
            _reported = true;
            Loaded.Value = $"PNG {wide.Texture.Width}x{wide.Texture.Height} · JPEG {tall.Texture.Width}x{tall.Texture.Height}";
            PlatformLog.Info("Kit media: " + Loaded.Value + " loaded");
        }
    }

    private void ShowStatus()
    {
        if (Status is null) return;
        AudioPlayerImpl player = AudioPlayer.mImpl;
        // The invariant culture keeps a decimal point on every system; a result looks like "sound
        // #3 · music on · sounding · volume 0.8/0.6", with sound volume before music volume.
        Status.Value = string.Format(CultureInfo.InvariantCulture, "sound #{0} · music {1} · {2} · volume {3:0.0}/{4:0.0}",
            _lastSound, player.MusicIsPlaying ? "on" : "off", player.Mute ? "muted" : "sounding", player.SoundVolume, player.MusicVolume);
    }
}
