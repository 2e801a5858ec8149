/*
 * Checks the rich text widgets from markup to tap: tags are rewritten into output text, links get
 * vertex ranges and boxes, image tags get pooled images, and taps on the boxes raise events or
 * open addresses. `MakeText` builds a text and runs a frame so that its geometry exists, and `Tap`
 * sends a press and a release through the host's input. Expected positions follow from the fixed
 * character width, so changing the font size or box size in the helper shifts them. Address
 * opening and picture fetching go through static hooks that tests replace before use. A separate
 * class runs the rewriting on several threads at once.
 */
using System.Numerics;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

/// <summary>
/// The headless backend measures every character as half its size wide, so at size 20 each character is 10 units
/// wide and a line's glyphs are 20 high. The texts sit at the canvas centre (screen 360, 640) with a centred pivot.
/// </summary>
public sealed class RichTextTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    /// <summary>
    /// Built after the host, since field initialisers run in the order they are written.
    /// </summary>
    private readonly Canvas canvas = UiBuilder.Canvas();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With the upper-left alignment and the centred pivot, text starts at x = -width / 2 and y =
    /// height / 2, which is (-200, 100) for the default size. The frame run at the end generates
    /// the vertices and boxes that tests read.
    /// </summary>
    private T MakeText<T>(string value, float width = 400, float height = 200)
        where T : Text, new()
    {
        RectTransform rt = UiBuilder.Rect("Rich", canvas.Transform, new Vector2(width, height));
        T text = rt.GameObject.AddComponent<T>();
        text.FontSize = 20;
        text.Alignment = TextAnchor.UpperLeft;
        text.Value = value;
        host.RunFrames(1);
        return text;
    }

    /// <summary>
    /// Takes a point relative to the text's centre and adds the canvas centre to get the screen
    /// point. Press and release each get a frame, so the input is seen as two separate states and
    /// makes a click.
    /// </summary>
    private void Tap(Vector2 local)
    {
        host.Input.Press(new Vector2(360, 640) + local);
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);
    }

    [Fact]
    public void Link_tag_becomes_coloured_words_whose_vertex_range_starts_after_the_colour_tag()
    {
        LinkImageText text = MakeText<LinkImageText>("Go <a href=page1]Open the pagecolor=#FFD700> now");

        Assert.Equal("Go <color=#FFD700>Open the page</color> now", text.OutputText);
        HrefInfo link = Assert.Single(text.HrefInfos);
        Assert.Equal("page1", link.name);
        // "Go " is 3 characters and the colour tag 15, so the words start at character 18. Each
        // character owns four vertices, which gives 72.
        Assert.Equal(18 * 4, link.startIndex);
        // The end is inclusive: 13 link characters end at character 31, so the last vertex is 123.
        Assert.Equal(((18 + 13) * 4) - 1, link.endIndex);
        // Tag characters also get vertices, which is why indices into the output text can be used
        // for the vertex list.
        Assert.Equal(text.OutputText.Length * 4, text.GeneratedVertices.Count);

        // "Go " is 30 wide from the left edge -200; the 13 link characters are 130 wide on the first line (top 100).
        Rect box = Assert.Single(link.boxes);
        Assert.Equal(new Rect(-170, 80, 130, 20), box);
        Assert.Equal(text.GeneratedVertices[link.startIndex].Position.X, box.X);
    }

    [Fact]
    public void A_tap_on_the_link_words_raises_the_target_and_elsewhere_nothing()
    {
        LinkImageText text = MakeText<LinkImageText>("Go <a href=page1]Open the pagecolor=#FFD700> now");
        var hrefs = new List<string>();
        text.onHrefClick.AddListener(hrefs.Add);

        // The link's box spans x -170..-40 and y 80..100. The first tap is inside it, the second
        // to its right and the third on "Go " to its left.
        Tap(new Vector2(-100, 90));
        Tap(new Vector2(0, 90));
        Tap(new Vector2(-175, 90));

        Assert.Equal(["page1"], hrefs);
    }

    [Fact]
    public void A_link_wrapped_over_two_lines_gets_two_boxes_and_either_raises_the_event_once()
    {
        // Width 100: "Go Open " fits the first line, "the page " the second, "now" the third.
        LinkImageText text = MakeText<LinkImageText>("Go <a href=x]Open the pagecolor=red> now", width: 100);
        var hrefs = new List<string>();
        text.onHrefClick.AddListener(hrefs.Add);

        HrefInfo link = Assert.Single(text.HrefInfos);
        Assert.Equal(2, link.boxes.Count);
        // The left edge is -50 and "Go " takes 30, so the box starts at -20. "Open " counts with
        // its trailing space, 5 characters or 50 units.
        Assert.Equal(new Rect(-20, 80, 50, 20), link.boxes[0]);
        // The second line lies 25 units lower, so its glyphs span y 55..75. "the page" is 8
        // characters, 80 units from the left edge.
        Assert.Equal(new Rect(-50, 55, 80, 20), link.boxes[1]);

        // One tap in each box; both belong to the same link, so each raises its target once.
        Tap(new Vector2(0, 90));
        Tap(new Vector2(-40, 65));
        Assert.Equal(["x", "x"], hrefs);
    }

    [Fact]
    public void Where_two_link_boxes_overlap_the_earlier_link_wins()
    {
        var first = new HrefInfo { name = "first" };
        first.boxes.Add(new Rect(0, 0, 50, 20));
        var second = new HrefInfo { name = "second" };
        second.boxes.Add(new Rect(40, 0, 50, 20));

        // x 45 lies in both boxes, 0..50 and 40..90, so the order of the list decides.
        Assert.Equal("first", LinkMarkup.Hit([first, second], new Vector2(45, 10)));
        // The right edge is exclusive: x 50 is already outside the first box.
        Assert.Equal("second", LinkMarkup.Hit([first, second], new Vector2(50, 10)));
        // The same rule at the second box's right edge, 90, and below at the top edge, 20, leaves
        // no hit.
        Assert.Null(LinkMarkup.Hit([first, second], new Vector2(90, 10)));
        Assert.Null(LinkMarkup.Hit([first, second], new Vector2(45, 20)));
    }

    [Fact]
    public void A_text_without_tags_lays_out_unchanged_and_disables_every_pooled_image()
    {
        LinkImageText text = MakeText<LinkImageText>("[quad name=a size=10 width=10 id=1][-] and [quad name=b size=10 width=10 id=2][-]");
        Assert.Equal(2, text.ImagesPool.Count(i => i.Enabled));

        // No frame is run before the checks, so the new output and the disabled images must be
        // there without waiting for a redraw.
        text.text = "plain words";

        Assert.Equal("plain words", text.OutputText);
        Assert.Empty(text.ImageInfos);
        // Images are switched off but stay in the pool, ready for the next text with tags.
        Assert.Equal(2, text.ImagesPool.Count);
        Assert.All(text.ImagesPool, i => Assert.False(i.Enabled));
    }

    /// <summary>
    /// Writes only the start of a PNG: the signature and a header chunk with the size. There is no
    /// pixel data, which is enough here because the tests need just a name and dimensions from the
    /// loaded picture. Missing folders are created.
    /// </summary>
    private static string WritePng(string root, string relative, int w, int h)
    {
        string file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = new byte[33];
        byte[] head = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        head.CopyTo(bytes, 0);
        // PNG stores width and height as four bytes with the highest first, so 60 becomes 0, 0, 0,
        // 60.
        bytes[16] = (byte)(w >> 24); bytes[17] = (byte)(w >> 16); bytes[18] = (byte)(w >> 8); bytes[19] = (byte)w;
        bytes[20] = (byte)(h >> 24); bytes[21] = (byte)(h >> 16); bytes[22] = (byte)(h >> 8); bytes[23] = (byte)h;
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Fact]
    public void Bracket_image_tag_shows_one_sized_image_from_the_notice_sprites_and_a_tap_raises_its_id()
    {
        string root = Path.Combine(host.DataPath, "content");
        WritePng(root, "NoiticeImage/logo.png", 60, 40);
        // Must come before the text is made, because the sprite is looked up while the text is
        // built.
        Resources.Current = new ResourceStore(root);

        LinkImageText text = MakeText<LinkImageText>("See [quad name=logo size=40 width=60 id=7][-] here");
        var ids = new List<string>();
        text.onImageClick.AddListener(ids.Add);

        // The bracket form is rewritten in the value itself, and the output text then needs no
        // further change.
        Assert.Equal("See <quad name=logo size=40 width=60 id=7/> here", text.Value);
        Assert.Equal(text.Value, text.OutputText);
        Image image = Assert.Single(text.ImagesPool);
        Assert.True(image.Enabled);
        Assert.Equal("logo", image.Sprite!.Name);
        // `width` sets the width and `size` the height, giving 60 x 40.
        Assert.Equal(new Vector2(60, 40), image.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 1f), image.RectTransform.AnchorMin);

        // The tag starts at character 4: its quad is vertices 16..19; the layout reserved 60 wide at x -160.
        IReadOnlyList<UIVertex> v = text.GeneratedVertices;
        Vector3 corner = v[16].Position;
        Assert.Equal(new Vector3(-160, 100, 0), corner);
        // The tag's other three vertices collapse onto the first, so its quad has no area and
        // nothing is drawn beneath the image.
        Assert.All(new[] { 17, 18, 19 }, j => Assert.Equal(corner, v[j].Position));
        ImageInfo info = Assert.Single(text.ImageInfos);
        // The image hangs down from the corner at y 100 by its height of 40, so the box starts at
        // y 60.
        Assert.Equal(new Rect(-160, 60, 60, 40), Assert.Single(info.ImageBoxes));

        Tap(new Vector2(-130, 80));
        Assert.Equal(["7"], ids);
    }

    [Fact]
    public void An_image_already_showing_the_named_sprite_is_not_loaded_again_and_a_third_tag_adds_one_image()
    {
        LinkImageText text = MakeText<LinkImageText>("[quad name=a size=10 width=10 id=1][-][quad name=b size=10 width=10 id=2][-]");
        Texture2D tex = Texture2D.FromPixels("a", 1, 1, new Color32[1]);
        var mine = new Sprite("a", tex, new RectF(0, 0, 1, 1));
        // A sprite set by hand under the tag's name. If the refresh loaded it again, this instance
        // would be replaced and the identity check below would fail.
        text.ImagesPool[0].Sprite = mine;

        // The first two tags are unchanged and reuse their pooled images; only the third needs a
        // new one.
        text.text = "[quad name=a size=10 width=10 id=1][-][quad name=b size=10 width=10 id=2][-][quad name=c size=12 width=30 id=3][-]";

        Assert.Same(mine, text.ImagesPool[0].Sprite);
        Assert.Equal(3, text.ImagesPool.Count);
        Image added = text.ImagesPool[2];
        Assert.Same(text.Transform, added.Transform.Parent);
        Assert.Equal(new Vector2(0.5f, 1f), added.RectTransform.AnchorMax);
        Assert.Equal(new Vector2(30, 12), added.RectTransform.SizeDelta);
    }

    [Fact]
    public void A_missing_notice_sprite_leaves_the_image_empty_and_its_id_still_answers_taps()
    {
        LinkImageText text = MakeText<LinkImageText>("[quad name=nothing size=40 width=60 id=0][-]");
        var ids = new List<string>();
        text.onImageClick.AddListener(ids.Add);
        Assert.Null(Assert.Single(text.ImagesPool).Sprite);

        // The box comes from the tag's size and not from a sprite: x -200..-140, y 60..100. The id
        // "0" is reported like any other.
        Tap(new Vector2(-170, 80));
        Assert.Equal(["0"], ids);
    }

    [Fact]
    public void Hyperlink_is_yellow_and_a_tap_logs_it_and_opens_allowed_addresses_only()
    {
        var opened = new List<string>();
        // Replaces the static opener, so a tap adds to the list and no browser starts.
        LinkOpener.Opener = new RecordingOpener(opened);
        HyperlinkText text = MakeText<HyperlinkText>("Read <a href=https://example.org/news>more</a> or <a href=javascript:alert(1)>this</a>");

        Assert.Equal("Read <color=yellow>more</color> or <color=yellow>this</color>", text.OutputText);
        Assert.Equal(2, text.HrefInfos.Count);

        // "Read " is 50 wide: "more" spans -150..-110 on the top line.
        Tap(new Vector2(-130, 90));
        Assert.Equal(["https://example.org/news"], opened);
        Assert.Contains(host.Log.Entries, e => e.Text == "超链接信息：https://example.org/news");

        // "Read more or " is 130 wide: "this" spans -70..-30.
        Tap(new Vector2(-50, 90));
        // The list is unchanged after the second tap: a refused link is still found and logged,
        // but never reaches the opener.
        Assert.Equal(["https://example.org/news"], opened);
        Assert.Contains(host.Log.Entries, e => e.Text.Contains("Link refused: javascript:alert(1)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("<a href=a page>more</a>")]
    [InlineData("<a href=a\nb>more</a>")]
    public void A_hyperlink_target_with_a_space_or_a_line_break_stays_plain_text(string value)
    {
        HyperlinkText text = MakeText<HyperlinkText>(value);
        // A target with white space is not recognised as a link, so there is nothing to colour or
        // tap.
        Assert.Empty(text.HrefInfos);
        Assert.DoesNotContain("<color=yellow>", text.OutputText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:help@example.org?subject=Hi", true)]
    [InlineData(UrlPolicy.StoreAddress, true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("market://details?id=other.app", false)]
    [InlineData("/relative/page", false)]
    [InlineData("page1", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("mailto:", false)]
    [InlineData("https://", false)]
    public void Only_web_and_mail_links_and_the_store_page_are_opened(string url, bool allowed)
    {
        var opened = new List<string>();
        LinkOpener.Opener = new RecordingOpener(opened);

        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
        Assert.Equal(allowed, LinkOpener.OpenURL(url));
        Assert.Equal(allowed ? [url] : [], opened);
    }

    [Fact]
    public void Pictures_are_fetched_over_http_only_and_a_failed_fetch_leaves_the_image_unchanged()
    {
        var asked = new List<Uri>();
        // Stands in for the network: notes each address and returns an already completed null,
        // which counts as a failed fetch.
        RemoteImage.Fetch = (uri, _) =>
        {
            asked.Add(uri);
            return Task.FromResult<byte[]?>(null);
        };
        // The second address contains "http" but its scheme is file, so a check that merely
        // searched for the word would let it through.
        LinkImageText text = MakeText<LinkImageText>("[quad name=https://pics.example/a.png size=10 width=10 id=1][-][quad name=file://http/x size=10 width=10 id=2][-]");
        host.RunFrames(3);
        // A colour change makes the text refresh, which gives it a chance to ask for the same
        // picture again.
        text.Color = new Color(1, 1, 1, 0.5f);
        host.RunFrames(3);

        // One fetch however often the text refreshes while it runs; the failed one leaves the image empty.
        Assert.Equal([new Uri("https://pics.example/a.png")], asked);
        Assert.All(text.ImagesPool, i => Assert.Null(i.Sprite));
        Assert.Contains(host.Log.Entries, e => e.Text.Contains("Picture address refused: file://http/x", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("png", true)]
    [InlineData("jpeg", true)]
    [InlineData("gif", false)]
    public void A_fetched_picture_becomes_the_images_sprite_on_a_later_frame(string format, bool shown)
    {
        byte[] picture = format switch
        {
            "png" => File.ReadAllBytes(WritePng(host.DataPath, "p.png", 8, 6)),
            // Start of image, a JFIF segment, then the frame header with height 6 and width 8.
            "jpeg" => [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
                0xFF, 0xC0, 0, 17, 8, 0, 6, 0, 8, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1, 0xFF, 0xD9],
            _ => "GIF89a\x08\x00\x06\x00"u8.ToArray(),
        };
        // Keeps the fetch open until the test supplies a result, so the state while waiting can be
        // checked.
        var pending = new TaskCompletionSource<byte[]?>();
        RemoteImage.Fetch = (_, _) => pending.Task;
        LinkImageText text = MakeText<LinkImageText>("[quad name=http://pics.example/p size=10 width=10 id=1][-]");
        host.RunFrames(2);
        Assert.Null(text.ImagesPool[0].Sprite);

        pending.SetResult(picture);
        // The sprite is expected only after frames have run, not at the moment the fetch
        // completes.
        host.RunFrames(2);

        if (!shown)
        {
            // The GIF bytes arrive without error but are not an accepted format, so the image
            // stays empty.
            Assert.Null(text.ImagesPool[0].Sprite);
            return;
        }
        Sprite sprite = text.ImagesPool[0].Sprite!;
        // The size is the picture's own 8 x 6 and not the 10 x 10 of the tag.
        Assert.Equal(new RectF(0, 0, 8, 6), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Equal("http://pics.example/p", sprite.Name);
    }

    [Fact]
    public void Rich_text_wraps_a_value_in_colour_then_size_tags()
    {
        Assert.Equal("<color=red><size=30>Boss</size></color>", RichTextExtend.RichText("Boss", RichTextExtend.Color.red, 30));
        Assert.Equal("<color=fuchsia><size=12>x</size></color>", RichTextExtend.RichText("x", RichTextExtend.Color.fuchsia, 12));
    }

    /// <summary>
    /// Adds each opened address to the list the test passed in, so the test can compare addresses
    /// and their order.
    /// </summary>
    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public void Open(string url) => opened.Add(url);
    }
}

/// <summary>
/// Calls the link rewriting from eight threads at once, each with its own text, and expects every
/// result to be complete. Any state shared between calls would show up as mixed text, a wrong link
/// list or an exception.
/// </summary>
public sealed class LinkMarkupThreadTests
{
    /// <summary>
    /// Group 1 is the target, which may hold no white space or "&gt;", and group 2 the words,
    /// matched lazily so they stop at the first closing tag. One instance serves all threads, as
    /// .NET regexes allow.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex Href = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)");

    [Fact]
    public void Texts_rewritten_on_several_threads_at_once_each_come_out_whole()
    {
        const int Threads = 8, Rounds = 2000;
        // Each thread writes only its own slot, so no lock is needed; null means no failure.
        var wrong = new string?[Threads];
        // Releases the threads together, so that their calls overlap as much as possible.
        var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            var links = new List<HrefInfo>();
            // The thread's number is in the words and the target, so a piece from another thread
            // makes the comparison fail.
            string text = $"Thread {t} says <a href=p{t}>go {t}</a> to all";
            string want = $"Thread {t} says <color=yellow>go {t}</color> to all";
            start.SignalAndWait();
            // An exception leaving a thread would end the whole test process, so it is kept as
            // that thread's failure.
            try
            {
                for (int i = 0; i < Rounds && wrong[t] is null; i++)
                {
                    // The list is reused in each round, yet must hold exactly one link afterwards,
                    // so the call may not pile up links from earlier rounds.
                    string got = LinkMarkup.Rewrite(text, Href, static _ => "yellow", static () => new HrefInfo(), links);
                    if (got != want || links.Count != 1 || links[0].name != $"p{t}") wrong[t] = got;
                }
            }
            catch (Exception e)
            {
                // A builder shared between threads can also break inside itself.
                wrong[t] = e.Message;
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // All threads must have ended before the slots are read.
        workers.ForEach(w => w.Join());

        Assert.All(wrong, Assert.Null);
    }
}
