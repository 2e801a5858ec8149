using System.Numerics;
using Valkora.Engine;

// Writes the enemy path assets under <content>/PathData, or under <output>/PathData when an output folder is given:
//   dotnet run --project tools/PathGen -- content [output folder]
// The battle plane is x/z (y = 0) with the scroll along +z: units appear above the top edge (z about 14-16),
// the player lives near the bottom, and x spans about -5..5. Entry paths start above the top and sweep
// through the upper half; exit paths start where the batches' point exits start (0, 0, 9) and leave the view.
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: PathGen <content folder> [output folder]");
    return 2;
}

string root = args[0];
string output = args.Length == 2 ? args[1] : root;
if (!Directory.Exists(Path.Combine(root, "Config")))
{
    Console.Error.WriteLine($"'{root}' does not look like the content folder (no Config/ inside)");
    return 2;
}

static Vector3 P(float x, float z) => new(x, 0f, z);

static Vector3[] Mirror(Vector3[] anchors) => anchors.Select(p => new Vector3(-p.X, p.Y, p.Z)).ToArray();

var path01 = new[] { P(-3f, 16f), P(-2.5f, 12f), P(-1f, 9f), P(1f, 8.5f), P(2.5f, 10f) };
var path04 = new[] { P(-5.5f, 15f), P(-3.5f, 12f), P(-1f, 10f), P(1f, 10f), P(3.5f, 11f) };
var path06 = new[] { P(-3f, 16f), P(-3f, 10f), P(-2.2f, 6f), P(0f, 4.5f), P(2.2f, 6f), P(3f, 10f), P(3f, 16f) };
var exitLeft = new[] { P(0f, 9f), P(-2f, 10f), P(-5f, 12f), P(-7.5f, 13.5f) };

var paths = new SortedDictionary<string, Vector3[]>(StringComparer.Ordinal)
{
    // Swoop in from the upper left, across the middle, settling to the right.
    ["path_01"] = path01,
    ["path_02"] = Mirror(path01),
    // Straight down the centre line to the heavy units' firing spot.
    ["path_03"] = [P(0f, 16f), P(0f, 12.5f), P(0f, 10.5f), P(0f, 9f)],
    // Shallow sweep across the top from one side to the other.
    ["path_04"] = path04,
    ["path_05"] = Mirror(path04),
    // U dive: down one side, round the bottom of the upper half, back up and out the other side.
    ["path_06"] = path06,
    ["path_07"] = Mirror(path06),
    // Straight descents left and right of the centre line.
    ["path_08"] = [P(-1.5f, 16f), P(-1.5f, 12.5f), P(-1.5f, 9f)],
    ["path_09"] = [P(1.5f, 16f), P(1.5f, 12.5f), P(1.5f, 9f)],
    // V dive through the middle of the screen and back out the top.
    ["path_10"] = [P(-3.5f, 16f), P(-1.5f, 10f), P(0f, 7f), P(1.5f, 10f), P(3.5f, 16f)],
    // Boss and elite entry: slow descent to the upper third.
    ["path_11"] = [P(0f, 16f), P(0f, 13f), P(0f, 10.5f)],
    // Meteors fall diagonally through the whole screen and out of the bottom.
    ["path_12"] = [P(-2.5f, 16f), P(-0.5f, 9f), P(1.5f, 2f), P(2f, -4f)],
    ["exit_up"] = [P(0f, 9f), P(0f, 12.5f), P(0f, 17f)],
    ["exit_left"] = exitLeft,
    ["exit_right"] = Mirror(exitLeft),
};

string folder = Path.Combine(output, "PathData");
Directory.CreateDirectory(folder);
foreach (var (name, anchors) in paths)
{
    BezierPath path = BezierPath.ThroughAnchors(anchors);
    // Three decimals keep the files readable and stable across runtimes.
    path.points = path.points.Select(p => new Vector3(Round(p.X), Round(p.Y), Round(p.Z))).ToList();
    string file = Path.Combine(folder, name + ".json");
    File.WriteAllText(file, Format(path));
    Console.WriteLine($"{Path.GetRelativePath(output, file)}: {path.NumSegments} segments");
}

return 0;

// One point per line: a diff of a regenerated path shows which point moved.
static string Format(BezierPath path)
{
    var lines = path.points.Select(p => "    " + Json.ToJson(p));
    return "{\n  \"points\": [\n" + string.Join(",\n", lines) + "\n  ],\n  \"isClosed\": "
        + (path.isClosed ? "true" : "false") + "\n}\n";
}

static float Round(float v)
{
    float r = MathF.Round(v, 3);
    return r == 0f ? 0f : r; // no "-0" in the files
}
