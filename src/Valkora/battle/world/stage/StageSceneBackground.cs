using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// The background of the stage scene until the tile conveyor is in: a star field that scrolls, and scripted
/// scrolls that end after the time they take at their speeds. It lays no tiles, so no ground units stand on it.
/// </summary>
public sealed class StageSceneBackground : Behaviour, IStageBackground
{
    private SpriteRenderer? m_stars;
    private bool m_run;
    private float m_speed = 2.5f;
    private float m_scrollLeft = -1f;
    private Action? m_onEnd;

    public static StageSceneBackground Create(Camera camera)
    {
        _ = camera;
        var go = new GameObject("stars");
        go.Transform.SetPositionAndRotation(new Vector3(0, -1, 5), EulerMath.FromEuler(90, 0, 0));
        go.Transform.LocalScale = new Vector3(4f, 5.5f, 1f);
        var stars = go.AddComponent<SpriteRenderer>();
        stars.Sprite = Sprites.Load("Textures/starfield");
        stars.Color = new Color(0.45f, 0.45f, 0.55f, 1f);
        stars.SortingOrder = -100;
        var bg = go.AddComponent<StageSceneBackground>();
        bg.m_stars = stars;
        return bg;
    }

    public float overriedSpeed { get; set; } = -1f;

    public float tileRootY => -1f;

    public IReadOnlyList<IStageTile> currTiles => [];

    public event Action? onBackgroundTileChanged
    {
        add { }
        remove { }
    }

    public void UpdateState(float dt)
    {
        if (m_stars is not null && m_run)
        {
            Vector3 p = m_stars.Transform.Position;
            float z = p.Z - (m_speed * dt * 0.2f);
            m_stars.Transform.Position = new Vector3(p.X, p.Y, z < -5f ? z + 10f : z);
        }

        if (m_scrollLeft < 0f) return;
        m_scrollLeft -= dt;
        if (m_scrollLeft >= 0f) return;
        Action? end = m_onEnd;
        m_onEnd = null;
        m_speed = 2.5f;
        end?.Invoke();
    }

    public void SetRun(bool run) => m_run = run;

    public void Reset() => m_scrollLeft = -1f;

    public void Scroll(float maxSpeed, float accTime, float minSpeed, float decTime, float distance, Action onEnd)
    {
        // Half the ramps at the mean speed, the rest at the top speed.
        float ramps = ((maxSpeed + minSpeed) * 0.5f * decTime) + (maxSpeed * 0.5f * accTime);
        StartScroll(accTime + decTime + (MathF.Max(0f, distance - ramps) / maxSpeed), maxSpeed, onEnd);
    }

    public void DecelScroll(float minSpeed, float decTime, Action onEnd) => StartScroll(decTime, minSpeed, onEnd);

    private void StartScroll(float seconds, float speed, Action onEnd)
    {
        m_speed = speed;
        m_scrollLeft = seconds;
        m_onEnd = onEnd;
    }

    public void EntranceEvnExit()
    {
    }

    public void SetEntranceEvnActive(bool active)
    {
    }

    public void SetSurpriseEvnActive(bool active)
    {
    }

    public void SetSurpriseEvnPos(float z)
    {
    }

    public void InitTiles(Vector3 viewBottom, float viewSize)
    {
    }
}
