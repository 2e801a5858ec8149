using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Valkora.Engine;
using Valkora.Engine.Raylib;

namespace Valkora.Bench;

/// <summary>
/// The first frame of a screen full of Chinese characters no text showed before: the new glyphs are measured,
/// rendered into the atlas and the lines laid out. Goal: the cost grows linearly with the new glyphs (the atlas
/// never renders what it holds again). CPU side only: without a window the atlas is not uploaded to a texture.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 20, invocationCount: 1)]
public class GlyphAtlasBenchmark : IDisposable
{
    private const int LineLength = 20;

    private byte[] _latin = [];
    private byte[] _cjk = [];
    private RaylibFonts? _fonts;
    private char[] _characters = [];
    private float[] _widths = [];
    private string[] _lines = [];

    [Params(125, 250, 500)]
    public int NewGlyphs;

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(ResourceStore.DefaultContentRoot, "Fonts");
        _latin = File.ReadAllBytes(Path.Combine(dir, "DejaVuSans.ttf"));
        _cjk = File.ReadAllBytes(Path.Combine(dir, "DroidSansFallbackFull.ttf"));
        _characters = Enumerable.Range(0x4E00, NewGlyphs).Select(c => (char)c).ToArray();
        _widths = new float[NewGlyphs];
        _lines = _characters.Chunk(LineLength).Select(chunk => new string(chunk)).ToArray();
    }

    /// <summary>Fresh faces for every run, as at start-up: only printable ASCII is in the atlas.</summary>
    [IterationSetup]
    public void FreshFaces()
    {
        _fonts?.Dispose();
        _fonts = new RaylibFonts();
        _fonts.Load(_latin, "DejaVuSans");
        _fonts.Load(_cjk, "DroidSansFallbackFull");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        _fonts?.Dispose();
        _fonts = null;
    }

    /// <summary>What a frame does now: every new character of the frame in one step, then the lines laid out.</summary>
    [Benchmark(Baseline = true)]
    public float FirstFrame()
    {
        _fonts!.MeasureCharacters(default, _characters, _widths);
        float height = 0;
        foreach (string line in _lines) height += _fonts.Measure(default, line, 28f, 0f).Y;
        return height;
    }

    /// <summary>The same characters added one at a time (one atlas step each), for comparison.</summary>
    [Benchmark]
    public float OneCharacterAtATime()
    {
        for (int i = 0; i < _characters.Length; i++)
            _fonts!.MeasureCharacters(default, _characters.AsSpan(i, 1), _widths.AsSpan(i, 1));
        float height = 0;
        foreach (string line in _lines) height += _fonts!.Measure(default, line, 28f, 0f).Y;
        return height;
    }
}
