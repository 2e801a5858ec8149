using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Valkora.App;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>Raised with a link target.</summary>
public sealed class HrefClickEvent : UiEvent<string>
{
}

/// <summary>Raised with an image id.</summary>
public sealed class ImageClickEvent : UiEvent<string>
{
}

/// <summary>One link of a laid-out text: its first and last vertex, target and hit boxes (local space).</summary>
public class HrefInfo
{
    public int startIndex;
    public int endIndex;
    public string name = string.Empty;
    public readonly List<Rect> boxes = new();
}

/// <summary>One image tag of a laid-out text.</summary>
public class ImageInfo
{
    public string ImageName = string.Empty;
    public Vector2 ImageSize;
    public string ImageId = string.Empty;
    public readonly List<Rect> ImageBoxes = new();
}

/// <summary>
/// A text (the notice window's, from the server) whose link tags become coloured clickable words and whose image
/// tags become image objects laid over the space the layout reserves. Character k owns vertices 4k..4k+3.
/// </summary>
public class LinkImageText : Text, IPointerClickHandler
{
    private static readonly Regex s_ImageRegex = new(@"\[quad (.*?)\](\[-\])", RegexOptions.Singleline | RegexOptions.Compiled);
    private static readonly Regex s_ImageRegex1 = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) id=(\d*\.?\d+%?)/>", RegexOptions.Singleline | RegexOptions.Compiled);
    private static readonly Regex s_HrefRegex = new(@"\<a href=(.*?)\](.*?)color=(.*?)(\>)", RegexOptions.Singleline | RegexOptions.Compiled);
    private static readonly EngineLocal<List<Image>> s_found = new(static () => new(), resetsWithEngine: false);

    protected string m_OutputText = string.Empty;
    protected readonly List<Image> m_ImagesPool = new();
    protected readonly List<int> m_ImagesVertexIndex = new();
    protected readonly List<HrefInfo> m_HrefInfos = new();
    protected readonly List<ImageInfo> m_ImageInfos = new();

    private readonly Dictionary<Image, string> m_Downloading = new();
    private HrefClickEvent m_OnHrefClick = new();
    private ImageClickEvent m_OnImageClick = new();

    public HrefClickEvent onHrefClick { get => m_OnHrefClick; set => m_OnHrefClick = value; }

    public ImageClickEvent onImageClick { get => m_OnImageClick; set => m_OnImageClick = value; }

    public string OutputText => m_OutputText;

    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;

    public IReadOnlyList<ImageInfo> ImageInfos => m_ImageInfos;

    public IReadOnlyList<Image> ImagesPool => m_ImagesPool;

    /// <summary>The stored text with bracket image tags rewritten into quad tags (stored back on every read).</summary>
    public string text
    {
        get
        {
            Value = s_ImageRegex.Replace(Value, "<quad $1/>");
            return Value;
        }

        set => Value = value;
    }

    protected override string TextForLayout => m_OutputText;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        UpdateQuadImage();
    }

    /// <summary>The link rewrite: link tags become tags of their own colour around their words; fills the link records.</summary>
    protected virtual string GetOutputText(string outputText)
        => LinkMarkup.Rewrite(outputText, s_HrefRegex, static m => m.Groups[3].Value, static () => new HrefInfo(), m_HrefInfos);

    /// <summary>The image layout pass: one pooled image per image tag, sized width × size.</summary>
    public void UpdateQuadImage()
    {
        m_OutputText = GetOutputText(text);
        m_ImagesVertexIndex.Clear();
        m_ImageInfos.Clear();
        foreach (Match match in s_ImageRegex1.Matches(m_OutputText))
        {
            m_ImagesVertexIndex.Add((4 * match.Index) + 3);
            m_ImagesPool.RemoveAll(static img => img == null || img.IsDestroyed);
            if (m_ImagesPool.Count == 0)
            {
                GameObject.GetComponentsInChildren(false, s_found.Value);
                m_ImagesPool.AddRange(s_found.Value);
                s_found.Value.Clear();
            }

            if (m_ImagesPool.Count < m_ImagesVertexIndex.Count)
            {
                GameObject go = GameObject.CreateUI("Image", Transform);
                go.AddComponent<Image>();
                go.Layer = GameObject.Layer;
                var rt = (RectTransform)go.Transform;
                rt.LocalPosition = Vector3.Zero;
                rt.LocalRotation = Quaternion.Identity;
                rt.LocalScale = Vector3.One;
                rt.AnchorMin = new Vector2(0.5f, 1f);
                rt.AnchorMax = new Vector2(0.5f, 1f);
                m_ImagesPool.Add(go.GetComponent<Image>()!);
            }

            string spriteName = match.Groups[1].Value;
            float size = ParseNumber(match.Groups[2].Value);
            float width = ParseNumber(match.Groups[3].Value);
            string id = match.Groups[4].Value;
            Image img = m_ImagesPool[m_ImagesVertexIndex.Count - 1];
            if (img.Sprite == null || img.Sprite.Name != spriteName) LoadImage(spriteName, img);
            img.RectTransform.SizeDelta = new Vector2(width, size);
            m_ImageInfos.Add(new ImageInfo { ImageName = spriteName, ImageSize = img.RectTransform.SizeDelta, ImageId = id });
            img.Enabled = true;
        }

        for (int i = m_ImagesVertexIndex.Count; i < m_ImagesPool.Count; i++)
        {
            if (m_ImagesPool[i] != null && !m_ImagesPool[i].IsDestroyed) m_ImagesPool[i].Enabled = false;
        }
    }

    /// <summary>A trailing "%" is read as the plain number (the layout has no relative sizes).</summary>
    private static float ParseNumber(string value) =>
        float.TryParse(value.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    /// <summary>An address is downloaded (http and https only); any other name is a sprite under "NoiticeImage/".</summary>
    public void LoadImage(string name, Image image)
    {
        if (name.Contains("http", StringComparison.Ordinal))
        {
            // Every refresh asks again; one fetch per image and address, and a failed one is not retried.
            if (m_Downloading.TryGetValue(image, out string? pending) && pending == name) return;
            Behaviour host = GameController.instance is { } controller ? controller : this;
            if (!host.IsActiveAndEnabled) return;
            m_Downloading[image] = name;
            host.StartCoroutine(DownloadIamge(name, image));
            return;
        }

        image.Sprite = Sprites.TryLoad("NoiticeImage/" + name);
    }

    /// <summary>Fetches a picture; a failed fetch leaves the image as it was.</summary>
    public IEnumerator DownloadIamge(string path, Image image)
    {
        yield return RemoteImage.Download(path, texture =>
        {
            if (!image.IsDestroyed) setImage(texture, image, path);
        });
    }

    /// <summary>Shows the whole texture; the sprite takes the address as its name so a refresh does not fetch it again.</summary>
    public void setImage(Texture2D texture, Image image, string? name = null) =>
        image.Sprite = new Sprite(name ?? texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height), Vector2.Zero);

    protected override void OnTextLaidOut(List<UIVertex> vertices)
    {
        int count = vertices.Count;
        for (int i = 0; i < m_ImagesVertexIndex.Count && i < m_ImagesPool.Count && i < m_ImageInfos.Count; i++)
        {
            int e = m_ImagesVertexIndex[i];
            if (e >= count) continue;
            Image img = m_ImagesPool[i];
            Vector2 size = img.RectTransform.SizeDelta;
            UIVertex vertex = vertices[e];
            img.RectTransform.AnchoredPosition = new Vector2(vertex.Position.X + (size.X * 0.5f), vertex.Position.Y + (size.Y * 0.5f) - 8f);

            // Collapse the placeholder quad onto its first corner so it draws nothing.
            Vector3 first = vertices[e - 3].Position;
            for (int j = e; j > e - 3; j--)
            {
                UIVertex v = vertex;
                v.Position = first;
                vertices[j] = v;
            }

            ImageInfo info = m_ImageInfos[i];
            info.ImageBoxes.Clear();
            info.ImageBoxes.Add(new Rect(first.X, first.Y - info.ImageSize.Y, info.ImageSize.X, info.ImageSize.Y));
        }

        // The vertex indices are kept: a re-layout after a resize places the images again.
        LinkMarkup.ComputeBoxes(m_HrefInfos, vertices);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out Vector2 lp)) return;
        if (LinkMarkup.Hit(m_HrefInfos, lp) is { } target)
        {
            m_OnHrefClick.Invoke(target);
            return;
        }

        foreach (ImageInfo info in m_ImageInfos)
        {
            foreach (Rect box in info.ImageBoxes)
            {
                if (box.Contains(lp) && !string.IsNullOrEmpty(info.ImageId))
                {
                    m_OnImageClick.Invoke(info.ImageId);
                    return;
                }
            }
        }
    }
}
