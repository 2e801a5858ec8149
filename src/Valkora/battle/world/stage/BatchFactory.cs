using System.Globalization;
using System.Numerics;
using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>
/// Launches one batch of a wave: its units one after another at the row's interval, along the row's paths
/// (smoothed once and shared by every unit of the batch).
/// </summary>
public class BatchFactory
{
    public delegate BattleUnit? GetUnitDelegate(BattleObjectId id, string unitName, int level, int aiId);

    public const char NameSeparator = '%';

    public float time;
    public Vector3 offsetPos;
    public GetUnitDelegate? GetUnit;
    public Core.GameEvent<BattleUnit>? LaunchUnit;

    /// <summary>Where launched units get their path and AI values.</summary>
    public IStageUnits? units;

    private int mIndex = -1;
    private StageData.BatchTemplate? mTemplate;
    private int mUnitsLevel;
    private Vector3[]? pathSmooth;
    private Vector3[]? pathSmoothExit;
    private int curr;
    private float interval;

    public StageData.BatchTemplate? template => mTemplate;

    public int index => mIndex;

    public int launched => curr;

    public Vector3[]? smoothedPath => pathSmooth;

    public Vector3[]? smoothedExitPath => pathSmoothExit;

    public void SetTemplate(int index, StageData.BatchTemplate template, int unitsLevel)
    {
        mIndex = index;
        mTemplate = template;
        mUnitsLevel = unitsLevel;
    }

    public bool IsFinished => mTemplate is null || curr >= mTemplate.unitCount;

    public void UpdateState(float dt)
    {
        if (IsFinished) return;
        interval -= dt;
        if (interval <= 0f) Launch();
    }

    public void Launch()
    {
        if (GetUnit is null || mTemplate is null) return;
        var id = new BattleObjectId(mIndex, curr, -1, -1);
        BattleUnit? unit = GetUnit(id, mTemplate.unitName, mUnitsLevel, mTemplate.unitAI);
        if (unit is null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "<color=red>Empty unit:{0}</color>", mTemplate.unitName));
            return;
        }

        unit.Transform.LocalPosition = offsetPos;
        interval = mTemplate.interval;
        if (mTemplate.path is { Length: > 0 } && pathSmooth is null) pathSmooth = Smooth(mTemplate.path, mTemplate.pathSmooth, offsetPos);
        if (mTemplate.pathExit is { Length: > 0 } && pathSmoothExit is null) pathSmoothExit = Smooth(mTemplate.pathExit, mTemplate.pathSmooth, offsetPos);

        units?.LaunchBatchUnit(unit, new BatchLaunch
        {
            offsetPos = offsetPos,
            path = pathSmooth,
            pathExit = pathSmoothExit,
            pathRes = mTemplate.pathRes,
            pathExitRes = mTemplate.pathExitRes,
            during = mTemplate.unitDuring,
            reentryTime = mTemplate.unitReentryTime,
            loopAttr = mTemplate.loopAttr,
            isChasing = mTemplate.isChasing,
            isReEntry = !mTemplate.isMeteo,
            isLookAt = mTemplate.isLook,
        });
        unit.GameObject.Name = GetName(unit);
        FighterStateDebuger._AddInit(unit, this);
        if (mTemplate.unitInfoShow) LaunchUnit?.Invoke(unit);
        curr++;
    }

    /// <summary>Row id, '%', and the last segment of the unit's current name.</summary>
    public string GetName(BattleUnit? unit)
    {
        if (mTemplate is null || unit is null) return "null";
        return GetName(mTemplate.id, unit.GameObject.Name);
    }

    public static string GetName(int rowId, string currentName)
    {
        string[] parts = (rowId.ToString(CultureInfo.InvariantCulture) + NameSeparator + currentName).Split(NameSeparator);
        return parts[0] + NameSeparator + parts[^1];
    }

    /// <summary>
    /// The control points padded with copies of their ends and sampled n × smooth times along the Catmull-Rom
    /// spline (first sample the first point, last the last); fewer than 3 points or smooth below 2 are copied.
    /// </summary>
    public static Vector3[] Smooth(Vector3[] path, int smooth, Vector3 offset)
    {
        // The spline is affine, so the offset can be added to the samples instead of the control points.
        Vector3[] result = GameUtil.PathControlPointGenerator(path, smooth);
        for (int i = 0; i < result.Length; i++) result[i] += offset;
        return result;
    }
}
