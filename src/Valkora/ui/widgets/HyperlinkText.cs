using System.Numerics;
using System.Text.RegularExpressions;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.UI.Widgets;

/// <summary>One link of a <see cref="HyperlinkText"/>.</summary>
public class HyperlinkInfo : HrefInfo
{
}

/// <summary>A text whose &lt;a href=...&gt; links show in yellow and open in the browser when tapped.</summary>
public class HyperlinkText : Text, IPointerClickHandler
{
    private static readonly Regex s_HrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.Compiled);

    protected string m_OutputText = string.Empty;
    protected readonly List<HrefInfo> m_HrefInfos = new();

    private HrefClickEvent m_OnHrefClick = new();
    private HyperlinkText? mHyperlinkText;

    public HrefClickEvent onHrefClick { get => m_OnHrefClick; set => m_OnHrefClick = value; }

    public string OutputText => m_OutputText;

    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;

    protected override string TextForLayout => m_OutputText;

    protected override void Awake()
    {
        base.Awake();
        mHyperlinkText = GetComponent<HyperlinkText>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        mHyperlinkText?.onHrefClick.AddListener(OnHyperlinkTextInfo);
    }

    protected override void OnDisable()
    {
        mHyperlinkText?.onHrefClick.RemoveListener(OnHyperlinkTextInfo);
        base.OnDisable();
    }

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        m_OutputText = GetOutputText(Value);
    }

    /// <summary>The link rewrite: link tags become yellow words; fills the link records.</summary>
    protected virtual string GetOutputText(string outputText)
        => LinkMarkup.Rewrite(outputText, s_HrefRegex, static _ => "yellow", static () => new HyperlinkInfo(), m_HrefInfos);

    protected override void OnTextLaidOut(List<UIVertex> vertices) => LinkMarkup.ComputeBoxes(m_HrefInfos, vertices);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out Vector2 lp)) return;
        if (LinkMarkup.Hit(m_HrefInfos, lp) is { } target) m_OnHrefClick.Invoke(target);
    }

    /// <summary>Logs the target, then opens it when it is a web or mail address (the text may come from a server).</summary>
    public void OnHyperlinkTextInfo(string info)
    {
        Debug.Log("超链接信息：" + info);
        LinkOpener.OpenURL(info);
    }
}
