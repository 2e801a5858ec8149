using Quorvane.UI;
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.DevTools;

/// <summary>The striped home screen: each button opens one piece of the kit.</summary>
public sealed class KitDemoHome : ScreenView
{
    public override void OnEnterEnd() => KitDemoScene.Log($"screen {KitDemoScene.Name(this)} entered");

    public override void OnExitBegin() => KitDemoScene.Log($"screen {KitDemoScene.Name(this)} exiting");

    public void OnBtnNextClick() => OwnerManager?.GoToScreenNormalEffect(KitDemoScene.Second);

    public void OnBtnModalClick() => OwnerManager?.PopupWindowNormalEffect(KitDemoScene.ModalA);

    public void OnBtnMessageClick() => OwnerManager?.PopupMessage("A message fades in and out");

    public void OnBtnLoadingClick() => OwnerManager?.ShowLoadingBar(1f, true);

    public void OnBtnWidgetClick()
    {
        var m = OwnerManager;
        if (m is null) return;
        if (m.GetTopWidget() is { } w) m.RemoveWidget(w, UIConsts.DEFAULT_EXIT_EFFECT);
        else m.AddWidgetNormalEffect(KitDemoScene.Badge);
    }

    public void OnBtnMediaClick()
    {
        if (!GameScenes.Contains(KitDemoScene.MediaSceneName))
        {
            OwnerManager?.PopupMessage("The media scene is not in this build");
            return;
        }
        SceneManager.LoadScene(KitDemoScene.MediaSceneName);
    }
}

/// <summary>The screen the home slides to and back from; it carries a button made by the kit's control factory.</summary>
public sealed class KitDemoSecond : ScreenView
{
    public const string FactoryButtonName = "Btn_Factory";

    public override void OnLoad(object? args)
    {
        // Made before the load connects the action buttons, so its clicks reach this view like the template's.
        if (Transform.Find(FactoryButtonName) is null) AddFactoryButton();
        base.OnLoad(args);
    }

    private void AddFactoryButton()
    {
        var button = UIControls.CreateUIButton(new UIControls.Resources { standard = Sprite.White });
        button.Name = FactoryButtonName;
        button.Transform.SetParent(Transform, false);
        var rt = (RectTransform)button.Transform;
        rt.SizeDelta = new System.Numerics.Vector2(420, 96);
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
        var label = button.GetComponentInChildren<Text>()!;
        label.FontSize = 40;
        label.Value = "Factory button";
    }

    public void OnBtnFactoryClick() => OwnerManager?.PopupMessage("Made by the control factory");

    public override void OnEnterEnd() => KitDemoScene.Log($"screen {KitDemoScene.Name(this)} entered");

    public void OnBtnBackClick() => OwnerManager?.GoToScreenNormalEffect(KitDemoScene.Home);
}

/// <summary>A modal window of the demo; once open it watches the overlay's blur, to log when the blur is done.</summary>
public sealed class KitDemoWindow : WindowView
{
    public override void OnLoad(object? args)
    {
        base.OnLoad(args);
        if (OwnerManager is { } m)
            foreach (var text in GetComponentsInChildren<KitDemoText>(includeInactive: true)) text.Localise(m);
    }

    public override void OnEnterEnd()
    {
        KitDemoScene.Log($"window {KitDemoScene.Name(this)} opened");
        if (OwnerManager?.GetLayer(LayerName.Popup)?.GetComponentInChildren<BlurModalOverlay>() is { BlurGraphic: { } blur })
        {
            // One line per blur run, however many windows the overlay has served.
            blur.Blurred -= LogBlurred;
            blur.Blurred += LogBlurred;
        }
    }

    private static void LogBlurred() => KitDemoScene.Log("blurred");

    public override void OnExitEnd()
    {
        base.OnExitEnd();
        KitDemoScene.Log($"window {KitDemoScene.Name(this)} closed");
    }

    public void OnBtnMoreClick() => OwnerManager?.PopupWindowNormalEffect(KitDemoScene.ModalB);
}

/// <summary>A plain quad drawn through its mesh, so it turns with its transform.</summary>
public sealed class KitDemoSpinner : MaskableGraphic;

/// <summary>A message whose label shows the text; it reports its fades.</summary>
public sealed class KitDemoMessage : MessageView
{
    public Text? label;

    public override void Show(string msg, string? title, object? args, Action<string>? closeCallback)
    {
        if (label is not null && msg.Length > 0) label.Value = msg;
        KitDemoScene.Log($"message {KitDemoScene.Name(this)} shown");
        base.Show(msg, title, args, n =>
        {
            KitDemoScene.Log($"message {n} faded");
            closeCallback?.Invoke(n);
        });
    }
}

/// <summary>A label whose text is looked up through the manager's localisation asset at each load of its view.</summary>
public sealed class KitDemoText : Behaviour
{
    public string paragraph = "";
    public string key = "";

    public void Localise(UIManager manager)
    {
        if (GetComponent<Text>() is { } label) label.Value = manager.GetL10NText(paragraph, key, label.Value);
    }
}
