/*
 * Checks the line a DiskWatch puts into a SessionWarnings list without needing a full disk. The
 * free space comes from a delegate that reads the _free field, so a test changes the field and
 * then calls Look, or runs frames, to see the effect. Write failures are reported by hand through
 * OnWriteFailed.
 */
using Valkora.Engine;

namespace Valkora.Desktop.Tests;

/// <summary>The full-disk line: shown on a failed write or little free space, gone once there is room and no write failed.</summary>
[Collection(EngineHostCollection.Name)]
public sealed class DiskWatchTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly SessionWarnings _warnings = new();
    /// <summary>
    /// 10 MiB counts as room enough: the write-failure test sees its line go at this value.
    /// </summary>
    private long? _free = 10L * 1024 * 1024;

    public void Dispose() => _host.Dispose();

    private DiskWatch Start() => DiskWatch.Start("/data", _warnings, null, _ => _free);

    /// <summary>
    /// The limit itself is still enough room; one byte less is not.
    /// </summary>
    [Theory]
    [InlineData(DiskWatch.LowSpaceBytes - 1, true)]
    [InlineData(DiskWatch.LowSpaceBytes, false)]
    [InlineData(0L, true)]
    public void Little_free_space_shows_the_line(long free, bool shown)
    {
        DiskWatch watch = Start();
        _free = free;

        watch.Look();

        Assert.Equal(shown ? [DiskWatch.FullLine("/data")] : [], _warnings.Lines());
    }

    [Fact]
    public void A_write_that_failed_for_room_keeps_the_line_until_a_look_after_it_finds_room_and_no_new_failure()
    {
        DiskWatch watch = Start();

        watch.OnWriteFailed("database or disk is full", diskFull: true);
        Assert.Equal([DiskWatch.FullLine("/data")], _warnings.Lines());

        // This look finds room but also the failure reported since the last look, so the line
        // stays; the next one has no new failure and clears it.
        watch.Look();
        Assert.Single(_warnings.Lines());

        watch.Look();
        Assert.Empty(_warnings.Lines());
    }

    [Fact]
    public void Another_write_failure_names_its_reason_and_the_looks_run_on_the_frames()
    {
        DiskWatch watch = Start();
        watch.OnWriteFailed("disk I/O error.", diskFull: false);
        // The reason's own full stop is dropped before it goes into the brackets.
        Assert.Equal(["Saving to the data folder /data failed (disk I/O error): progress may not be kept."], _warnings.Lines());

        _free = 0;
        // Look is not called here: the frames alone must notice the change and replace the failure
        // line.
        _host.RunFrames(4 * 60);

        Assert.Equal([DiskWatch.FullLine("/data")], _warnings.Lines());
        _free = DiskWatch.LowSpaceBytes;
        _host.RunFrames(4 * 60);
        Assert.Empty(_warnings.Lines());
    }
}
