using System.Net;
using Valkora.Modes;

namespace Valkora.Tests.Modes;

/// <summary>A message handler of the test's own: answers by address, counts what was asked, never touches the network.</summary>
internal sealed class FakePictureHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    public readonly List<Uri> Asked = [];

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        lock (Asked) Asked.Add(request.RequestUri!);
        return answer(request, cancellationToken);
    }

    public static Task<HttpResponseMessage> Bytes(byte[] body, HttpStatusCode status = HttpStatusCode.OK, bool announceLength = true)
    {
        // A stream that cannot seek has no length to announce.
        HttpContent content = announceLength ? new ByteArrayContent(body) : new StreamContent(new TricklingStream(body, new ManualClock(), TimeSpan.Zero));
        return Task.FromResult(new HttpResponseMessage(status) { Content = content });
    }
}

/// <summary>A clock the test moves: timers fire when it passes their time.</summary>
internal sealed class ManualClock : TimeProvider
{
    private readonly List<ManualTimer> _timers = [];
    private DateTimeOffset _now = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        _now += by;
        ManualTimer[] due;
        lock (_timers) due = [.. _timers.Where(t => t.Due <= _now)];
        foreach (var t in due) t.Fire();
    }

    private sealed class ManualTimer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due = DateTimeOffset.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._timers)
            {
                clock._timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = clock._now + dueTime;
                clock._timers.Add(this);
            }

            return true;
        }

        public void Fire()
        {
            lock (clock._timers) clock._timers.Remove(this);
            callback(state);
        }

        public void Dispose()
        {
            lock (clock._timers) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

public sealed class PvpHeadPictureTests
{
    internal static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0];
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F'];

    // address: fetched at all
    [Theory]
    [InlineData("https://pics.example/head.png", true)]
    [InlineData("http://pics.example/head.png", false)]
    [InlineData("ftp://pics.example/head.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://user:secret@pics.example/head.png", false)]
    [InlineData("/head.png", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public async Task Only_https_addresses_are_fetched(string? address, bool fetched)
    {
        var handler = new FakePictureHandler((_, _) => FakePictureHandler.Bytes(Png));
        using var pictures = new PvpHeadPicture(handler);

        byte[]? bytes = await pictures.FetchAsync(address);

        Assert.Equal(fetched, handler.Asked.Count == 1);
        Assert.Equal(fetched, bytes is not null);
    }

    public static TheoryData<string, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>, bool> Answers => new()
    {
        { "a PNG", (_, _) => FakePictureHandler.Bytes(Png), true },
        { "a JPEG", (_, _) => FakePictureHandler.Bytes(Jpeg), true },
        { "a PNG at the cap", (_, _) => FakePictureHandler.Bytes([.. Png, .. new byte[64 - Png.Length]]), true },
        { "one byte over the cap, announced", (_, _) => FakePictureHandler.Bytes([.. Png, .. new byte[65 - Png.Length]]), false },
        { "one byte over the cap, not announced", (_, _) => FakePictureHandler.Bytes([.. Png, .. new byte[65 - Png.Length]], announceLength: false), false },
        { "a web page", (_, _) => FakePictureHandler.Bytes("<html>no</html>"u8.ToArray()), false },
        { "an empty body", (_, _) => FakePictureHandler.Bytes([]), false },
        { "a 404 with a picture", (_, _) => FakePictureHandler.Bytes(Png, HttpStatusCode.NotFound), false },
        { "a redirect", (_, _) => FakePictureHandler.Bytes(Png, HttpStatusCode.Found), false },
        { "a refused connection", (_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException("refused")), false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_picture_is_a_png_or_jpeg_under_the_cap_from_a_good_answer(string what, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer, bool picture)
    {
        using var pictures = new PvpHeadPicture(new FakePictureHandler(answer), maxBytes: 64);

        byte[]? bytes = await pictures.FetchAsync("https://pics.example/head.png");

        Assert.True(picture == bytes is not null, what);
    }

    [Fact]
    public async Task A_server_that_never_answers_is_given_up_at_the_timeout()
    {
        var clock = new ManualClock();
        var handler = new FakePictureHandler(async (_, token) =>
        {
            await Task.Delay(Timeout.Infinite, token);
            throw new InvalidOperationException("never");
        });
        using var pictures = new PvpHeadPicture(handler, timeout: TimeSpan.FromSeconds(5), clock: clock);

        Task<byte[]?> fetch = pictures.FetchAsync("https://slow.example/head.png");
        clock.Advance(TimeSpan.FromSeconds(4.9));
        Assert.False(fetch.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(0.2));

        Assert.Null(await fetch.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_body_that_trickles_past_the_timeout_is_no_picture()
    {
        var clock = new ManualClock();
        var body = new TricklingStream(Png, clock, TimeSpan.FromSeconds(3));
        var handler = new FakePictureHandler((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body) }));
        using var pictures = new PvpHeadPicture(handler, timeout: TimeSpan.FromSeconds(5), clock: clock);

        Assert.Null(await pictures.FetchAsync("https://slow.example/head.png").WaitAsync(TimeSpan.FromSeconds(10)));
    }
}

// Hands out one byte a read, moving the clock on before each.
internal sealed class TricklingStream(byte[] bytes, ManualClock clock, TimeSpan perByte) : Stream
{
    private int _at;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => bytes.Length;
    public override long Position { get => _at; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (_at == bytes.Length || buffer.Length == 0) return 0;
        clock.Advance(perByte);
        buffer[0] = bytes[_at++];
        return 1;
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        int n = Read(buffer.Span);
        cancellationToken.ThrowIfCancellationRequested();
        return ValueTask.FromResult(n);
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
