using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>A stored enemy path: one Bezier path under "PathData/".</summary>
public sealed class BezierPathData
{
    public BezierPath pathData = new();

    public BezierPath bezierPath => pathData;

    public void SetPathData(BezierPath path) => pathData = path;
}

/// <summary>A path holder: the Bezier path of an asset, sampled evenly relative to a frame.</summary>
public sealed class PathObject
{
    public PathObject(BezierPath path, bool is2D)
    {
        bezierPath = path;
        this.is2D = is2D;
    }

    public BezierPath bezierPath { get; }

    public bool is2D { get; }

    public VertexPath GetVertexPath(Transform? root) => new(bezierPath, 0.05f, root);
}

/// <summary>
/// Loads, once, every entry and exit path that a batch names and every wander path that an AI row names, keeps one
/// path object per name and hands out sampled paths. A named asset that is missing is reported and left out, so
/// the batch that names it can be skipped while loading goes on.
/// </summary>
public sealed class UnitPathManager : Singleton<UnitPathManager>
{
    static UnitPathManager() => EngineStatics.RegisterReset(static () => m_inst = null);

    public Transform? mRootTrans;
    private readonly Dictionary<string, PathObject> m_entry = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PathObject> m_exit = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PathObject> m_walk = new(StringComparer.Ordinal);

    /// <summary>Names of path assets that were asked for and do not exist, in the order found.</summary>
    public readonly List<string> missingPaths = new();

    /// <summary>Raised with the error text of each missing path asset (developer scenes show it).</summary>
    public event Action<string>? onMissingPath;

    public int entryCount => m_entry.Count;

    public int exitCount => m_exit.Count;

    public int walkCount => m_walk.Count;

    /// <summary>Whether a batch naming this path must be skipped because its asset is missing.</summary>
    public bool IsMissing(string? name) => !string.IsNullOrEmpty(name) && missingPaths.Contains(name);

    public IEnumerator InitCo(Transform? root, int yieldCount)
    {
        mRootTrans = root;
        var data = DataManager.Instance;
        if (data.stageConfig is { } stages)
        {
            foreach (var batch in stages.batchDic.Values)
            {
                Cache(m_entry, batch.pathRes);
                Cache(m_exit, batch.pathExitRes);
            }
        }
        foreach (var ai in data.battleAIDic.Values) Cache(m_walk, ai.walkPathRes);
        if (yieldCount > 1) yield break;
        yield return null;
    }

    private void Cache(Dictionary<string, PathObject> cache, string? name)
    {
        if (string.IsNullOrEmpty(name) || cache.ContainsKey(name)) return;
        BezierPathData asset;
        try
        {
            asset = LoadPathData(name);
        }
        catch (UndefinedException e)
        {
            if (!missingPaths.Contains(name))
            {
                missingPaths.Add(name);
                Debug.LogError(e.Message);
                onMissingPath?.Invoke(e.Message);
            }
            return;
        }
        cache.Add(name, InitializeEditorData(asset, false));
    }

    /// <summary>A copy of the stored path "PathData/" + name; a missing one raises "Path data not found:{name}".</summary>
    public static BezierPathData LoadPathData(string name)
    {
        return ResourceManager.LoadBezierPathData("PathData/" + name)
            ?? throw new UndefinedException(string.Format(CultureInfo.InvariantCulture, "Path data not found:{0}", name));
    }

    public static PathObject InitializeEditorData(BezierPathData data, bool is2D) => new(data.bezierPath, is2D);

    public VertexPath? GetVertexPath(string? name) => Lookup(m_entry, name);

    public VertexPath? GetExitVertexPath(string? name) => Lookup(m_exit, name);

    public VertexPath? GetWalkVertexPath(string? name) => Lookup(m_walk, name);

    private VertexPath? Lookup(Dictionary<string, PathObject> cache, string? name)
        => !string.IsNullOrEmpty(name) && cache.TryGetValue(name, out var p) ? p.GetVertexPath(mRootTrans) : null;
}

/// <summary>Developer view and editor of a point path, with its Catmull-Rom smoothing and text output.</summary>
public sealed class PathShower : Behaviour
{
    /// <summary>The JSON form of a point path.</summary>
    public sealed class JsonPath
    {
        public Vector3[]? root;
    }

    public int smooth = 1;
    public Vector3[] path = [];
    public bool isLine = true;
    public bool isNumber;
    public Transform? root;
    public float rPoint = 0.05f;
    public Camera? camera;
    public int precise;
    public string output = "";
    public string tempPoint = "";
    public Vector3[] pathSmooth = [];

    public void SetDefPath(string json) => path = Valkora.Engine.Json.FromJson<JsonPath>(json)?.root ?? [];

    public string GetDefPath() => Valkora.Engine.Json.ToJson(new JsonPath { root = path });

    public void DeletPath(int index)
    {
        if (index < 0 || index >= path.Length) return;
        var list = new List<Vector3>(path);
        list.RemoveAt(index);
        path = list.ToArray();
    }

    public void RefreshSmoothPath()
    {
        int n = path.Length;
        if (n == 0)
        {
            pathSmooth = [];
            output = "";
            return;
        }
        var control = new Vector3[n + 2];
        control[0] = path[0];
        Array.Copy(path, 0, control, 1, n);
        control[^1] = path[^1];
        int count = n < 3 ? n : n * smooth;
        if (smooth < 2 || n < 3)
        {
            pathSmooth = (Vector3[])path.Clone();
        }
        else
        {
            pathSmooth = new Vector3[count];
            for (int i = 0; i < count; i++) pathSmooth[i] = GameUtil.Interp3D(control, i / (float)(count - 1));
        }
        var sb = new StringBuilder();
        for (int i = 0; i < pathSmooth.Length; i++)
        {
            var p = pathSmooth[i];
            tempPoint = string.Format(CultureInfo.InvariantCulture, "{{x:{0:F3},y:{1:F3},z:{2:F3}}}", p.X, p.Y, p.Z);
            if (i > 0) sb.Append(',');
            sb.Append(tempPoint);
        }
        output = sb.ToString();
    }
}
