using System.Numerics;
using Quorvane.UI;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Common;

/// <summary>
/// The tutorial's dialogue boxes: one talk after another, each with its pages, title, background colour and a
/// speaker's head on one side, laid out by the talk's layout index. The next button (the whole box area) turns the
/// page; while the player is to act on a target it catches nothing, so taps go through to the screen below.
/// </summary>
public class TutorialTalkPart : Behaviour
{
    [SerializeField]
    protected Image? bg;

    [SerializeField]
    protected List<RectTransform> talkRoot = new();

    [SerializeField]
    protected List<Image> talkBG = new();

    [SerializeField]
    protected List<TextLocalization> talkTitle = new();

    [SerializeField]
    protected List<TextLocalization> talkTex = new();

    [SerializeField]
    protected List<Transform> talkBorder = new();

    /// <summary>Two head slots per layout: index 2 x layout + slot.</summary>
    [SerializeField]
    protected List<Image> talkHead = new();

    [SerializeField]
    protected List<Color> talkBGColor = new();

    /// <summary>The marker that more text follows.</summary>
    [SerializeField]
    protected RectTransform? talkAnim;

    [SerializeField]
    protected UIButton? nextBtn;

    [SerializeField]
    protected UIButton? skipBtn;

    public Talk[]? data;
    public int currentTalk;
    public int currentSubTalk;
    public float talkSpeed;
    public bool canSkip;
    public bool talkAnimOpen = true;

    /// <summary>Raised at the start of every talk with its index.</summary>
    public Action<int>? OnTalkStar;

    /// <summary>Raised after the last page of the last talk.</summary>
    public Action<TutorialTalkPart>? OnTalkFinished;

    public UIButton? NextButton => nextBtn;

    private Image? NextImage => nextBtn?.GameObject.GetComponent<Image>();

    protected override void Awake() => nextBtn.SetClick(NextTalk);

    /// <summary>Starts the talks from the first.</summary>
    public void StarTalk(Talk[]? talks, float speed, bool skip)
    {
        data = talks;
        talkSpeed = speed;
        canSkip = skip;
        skipBtn?.GameObject.SetActive(skip);
        currentTalk = 0;
        CloseAll();
        ShowTalk();
    }

    /// <summary>Shows the current talk from its first page.</summary>
    public void ShowTalk()
    {
        currentSubTalk = 0;
        OnTalkStar?.Invoke(currentTalk);
        if (data is null || currentTalk >= data.Length) return;
        Talk talk = data[currentTalk];
        if (talk.posStyle < 0)
        {
            GameObject.SetActive(false);
            return;
        }

        int layout = talk.posStyle;
        if (layout < talkBG.Count && talk.bgColor >= 0 && talk.bgColor < talkBGColor.Count) talkBG[layout].Color = talkBGColor[talk.bgColor];
        for (int i = 0; i < talkRoot.Count; i++) talkRoot[i].GameObject.SetActive(i == layout);
        if (layout >= talkRoot.Count) return;
        RectTransform root = talkRoot[layout];
        root.AnchoredPosition = talk.posOffset;
        if (layout < talkTitle.Count) talkTitle[layout].SetKey(talk.titleKey ?? string.Empty, true);
        Image? head1 = Head(layout, 1);
        Head(layout, 0)?.GameObject.SetActive(false);
        head1?.GameObject.SetActive(false);
        Transform? border = layout < talkBorder.Count ? talkBorder[layout] : null;
        if (border is not null) border.LocalScale = Vector3.One;
        if (talk.headStyle >= 0 && Head(layout, talk.headStyle) is { } head)
        {
            head.GameObject.SetActive(true);
            if (!string.IsNullOrEmpty(talk.headRes) && ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_TUTORIAL, talk.headRes) is { } face) head.Sprite = face;
            if (talk.headStyle == 1 && border is not null) border.LocalScale = new Vector3(-1, 1, 1);
        }

        if (talkAnim is not null)
        {
            Vector2 size = root.Rect.Size;
            float x = size.X * 0.5f;
            if (talk.headStyle == 1 && head1?.GameObject.GetComponent<LayoutElement>() is { } element) x -= element.PreferredWidth;
            float y = layout switch { 0 => -size.Y, 2 => 0f, _ => -size.Y * 0.5f };
            talkAnim.Position = root.TransformPoint(new Vector3(x, y, 0));
        }

        ShowSubTalk();
    }

    /// <summary>Shows the current page of the current talk.</summary>
    public void ShowSubTalk()
    {
        if (data is null || currentTalk >= data.Length) return;
        Talk talk = data[currentTalk];
        int layout = talk.posStyle;
        if (layout < 0 || layout >= talkTex.Count) return;
        TextLocalization tex = talkTex[layout];
        tex.GameObject.SetActive(true);
        tex.SetKey(string.Empty, true);
        string key = talk.contentKey is { } pages && currentSubTalk < pages.Length ? pages[currentSubTalk] ?? string.Empty : string.Empty;
        if (key.Length == 0)
        {
            talkRoot[layout].GameObject.SetActive(false);
            talkAnim?.GameObject.SetActive(false);
            return;
        }

        talkRoot[layout].GameObject.SetActive(true);
        if (talkAnimOpen) talkAnim?.GameObject.SetActive(true);
        if (talkSpeed < 1) tex.SetKey(key, true);
    }

    /// <summary>The next button: the next page, else the next talk, else the talks are over.</summary>
    public void NextTalk()
    {
        if (data is null || NextImage is { RaycastTarget: false }) return;
        if (!IsCurrentSubTalkEnd())
        {
            NextSubTalk();
            return;
        }

        currentTalk++;
        if (currentTalk < data.Length) ShowTalk();
        else OnTalkFinished?.Invoke(this);
    }

    public void NextSubTalk()
    {
        currentSubTalk++;
        ShowSubTalk();
    }

    /// <summary>Whether the current page is the talk's last.</summary>
    public bool IsCurrentSubTalkEnd() =>
        data is null || currentTalk >= data.Length || currentSubTalk + 1 >= (data[currentTalk].contentKey?.Length ?? 0);

    public void CloseAll()
    {
        foreach (RectTransform root in talkRoot) root.GameObject.SetActive(false);
        talkAnim?.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the dialogue's dimming background.</summary>
    public void SetBG(bool show) => bg?.GameObject.SetActive(show);

    /// <summary>Whether the next button catches taps (and so keeps them from the screen below).</summary>
    public void SetBlock(bool block)
    {
        if (NextImage is { } image) image.RaycastTarget = block;
    }

    public void SetTalkAnim(bool show)
    {
        talkAnimOpen = show;
        talkAnim?.GameObject.SetActive(show);
    }

    private Image? Head(int layout, int slot)
    {
        int index = (2 * layout) + slot;
        return slot is 0 or 1 && index < talkHead.Count ? talkHead[index] : null;
    }
}
