/*
 * Collects pictures through Add, then Write lays them out, draws them into one bitmap and saves a
 * PNG and a JSON file under the atlas name. A single layout pass settles each position in a
 * dictionary keyed by frame name. Drawing and the frame list both read that dictionary, so the
 * coordinates in the JSON match the pixels.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Valkora.ArtGen;

/// <summary>Packs named pictures onto shelves of one image and writes the image with its frame list.</summary>
public sealed class AtlasBuilder(string name, int width = 1024, float pixelsPerUnit = 100f)
{
    private const int Padding = 2;
    private readonly List<(string Name, SKBitmap Picture, float PivotX, float PivotY, int[] Border)> _frames = new();

    /// <summary>
    /// The bitmap is held by reference until Write reads it, so the caller must not dispose or
    /// alter it before then. Border holds left, bottom, right, top in that order; null means four
    /// zeros.
    /// </summary>
    public void Add(string frame, SKBitmap picture, float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null)
    {
        if (_frames.Exists(f => f.Name == frame)) throw new InvalidOperationException($"{name}: frame '{frame}' twice");
        _frames.Add((frame, picture, pivotX, pivotY, border ?? [0, 0, 0, 0]));
    }

    public (long PngBytes, int Frames) Write(string folder)
    {
        // Tallest first onto shelves.
        var order = _frames.OrderByDescending(f => f.Picture.Height).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<string, (int X, int Y)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var f in order)
        {
            // The widest picture that fits is the width less 4, so a picture moved to a fresh
            // shelf is sure to fit.
            if (f.Picture.Width + 2 * Padding > width) throw new InvalidOperationException($"{name}: '{f.Name}' is wider than the atlas");
            // At width 1024, pictures 500 wide go to x = 2 and 504; the third would start at 1006,
            // so it opens a new shelf.
            if (x + f.Picture.Width + Padding > width) { x = Padding; y += shelf + Padding; shelf = 0; }
            places[f.Name] = (x, y);
            x += f.Picture.Width + Padding;
            shelf = Math.Max(shelf, f.Picture.Height);
        }
        // Doubling gives a power of two: one shelf 100 high needs 2 + 100 + 2 = 104, so 128.
        int height = 1;
        while (height < y + shelf + Padding) height *= 2;
        using var image = Picture.Empty(width, height);
        foreach (var f in _frames) Picture.CopyInto(f.Picture, image, places[f.Name].X, places[f.Name].Y);

        Directory.CreateDirectory(folder);
        var png = Picture.Png(image);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);

        var sb = new StringBuilder();
        sb.Append("{\n  \"image\": \"").Append(name).Append(".png\",\n  \"pixelsPerUnit\": ")
          .Append(pixelsPerUnit.ToString(CultureInfo.InvariantCulture)).Append(",\n  \"frames\": [\n");
        // Ordinal name order keeps the list independent of the order of Add calls.
        var sorted = _frames.OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < sorted.Count; i++)
        {
            var f = sorted[i];
            var (fx, fy) = places[f.Name];
            sb.Append(CultureInfo.InvariantCulture,
                $"    {{\"name\": \"{f.Name}\", \"x\": {fx}, \"y\": {fy}, \"w\": {f.Picture.Width}, \"h\": {f.Picture.Height}, \"pivotX\": {f.PivotX.ToString(CultureInfo.InvariantCulture)}, \"pivotY\": {f.PivotY.ToString(CultureInfo.InvariantCulture)}");
            if (f.Border.Any(b => b != 0))
                sb.Append(CultureInfo.InvariantCulture, $", \"borderLeft\": {f.Border[0]}, \"borderBottom\": {f.Border[1]}, \"borderRight\": {f.Border[2]}, \"borderTop\": {f.Border[3]}");
            sb.Append('}').Append(i + 1 < sorted.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(folder, name + ".json"), sb.ToString());
        return (png.Length, _frames.Count);
    }
}
