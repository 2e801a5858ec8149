using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>
/// Steers the fighter with the finger the way a newcomer would: it holds the battle plane, keeps under an enemy
/// when nothing comes at it, and slides sideways away from the enemy shots it sees coming within the next second.
/// Sweeping, it swings the finger left and right along the bottom of the screen, a quarter of the screen each
/// way, half a second per swing, whatever comes.
/// </summary>
public sealed class DodgingPilot(HeadlessHost host, StageSceneDriver driver, DodgingPilot.Style style = DodgingPilot.Style.Dodge)
{
    public enum Style
    {
        Dodge,
        Sweep,
    }

    private const float LookAhead = 1.0f;
    private const float Margin = 0.5f;
    private const float SideSpeed = 6f;
    private readonly Dictionary<BattleBulletBase, Vector3> m_last = new();
    private readonly Dictionary<BattleBulletBase, Vector3> m_now = new();
    private Vector3 m_finger;
    private bool m_down;

    /// <summary>Puts the finger down on the fighter (the drag that follows moves it).</summary>
    public void Press()
    {
        m_finger = driver.fighter.Transform.Position;
        host.Input.Press(style == Style.Sweep ? SweepPoint() : Screen(m_finger));
        m_down = true;
    }

    // The finger of a sweep now: along the bottom, between a quarter left and a quarter right of the middle.
    private Vector2 SweepPoint()
    {
        float phase = (m_sweepTime % 1f) * 2f;
        float swing = phase < 1f ? phase : 2f - phase;
        return new Vector2(host.Backend.Graphics.SurfaceWidth * (0.28f + (0.44f * swing)), host.Backend.Graphics.SurfaceHeight * 0.1f);
    }

    private float m_sweepTime;

    /// <summary>One frame of steering: called before each frame is run.</summary>
    public void Steer()
    {
        if (!m_down) Press();
        if (style == Style.Sweep)
        {
            m_sweepTime += host.Step;
            host.Input.MovePointer(SweepPoint());
            return;
        }
        PlayerAircraft f = driver.fighter;
        Vector3 me = f.Transform.Position;
        float dt = host.Step;
        m_now.Clear();
        foreach (BattleBulletBase? b in BulletUpdater.instance?.activeBulletList ?? [])
        {
            if (b is BattleBullet { isPlayerBullet: false }) m_now[b] = b.Transform.Position;
        }

        float aim = Aim(me.X);
        float best = me.X, bestCost = float.MaxValue;
        for (float x = -4f; x <= 4.001f; x += 0.25f)
        {
            float cost = (0.15f * MathF.Abs(x - aim)) + (0.05f * MathF.Abs(x - me.X));
            foreach ((BattleBulletBase b, Vector3 p) in m_now)
            {
                if (!m_last.TryGetValue(b, out Vector3 was)) continue;
                Vector3 v = (p - was) / dt;
                float reach = b.hitRadius + 0.3f + Margin;
                // Closest approach within the look-ahead of the bullet to the point where the fighter would be.
                var at = new Vector3(x, me.Y, me.Z);
                Vector3 d = p - at;
                float vv = Vector3.Dot(v, v);
                float tc = vv > 1e-6f ? Math.Clamp(-Vector3.Dot(d, v) / vv, 0f, LookAhead) : 0f;
                // The fighter needs time to get to x; a bullet that arrives first counts where it is then.
                float travel = MathF.Abs(x - me.X) / SideSpeed;
                tc = MathF.Max(tc, MathF.Min(travel, LookAhead));
                float miss = (d + (v * tc)).Length();
                if (miss < reach) cost += 10f * (reach - miss) / reach * (1.5f - (tc / LookAhead));
            }

            if (cost < bestCost)
            {
                bestCost = cost;
                best = x;
            }
        }

        float step = SideSpeed * dt;
        m_finger = new Vector3(me.X + Math.Clamp(best - me.X, -step, step), me.Y, m_finger.Z);
        host.Input.MovePointer(Screen(m_finger));
        m_last.Clear();
        foreach ((BattleBulletBase b, Vector3 p) in m_now) m_last[b] = p;
    }

    // The x of the nearest live enemy part in view, to shoot at; the current x when there is none.
    private float Aim(float x)
    {
        float best = x, dist = float.MaxValue;
        foreach (BattleUnit? u in driver.units.manager.curUnitList)
        {
            if (u is null || u.isPlayer || u.IsDied || u.Transform.Position.Z > 12f) continue;
            float d = MathF.Abs(u.Transform.Position.X - x);
            if (d < dist)
            {
                dist = d;
                best = Math.Clamp(u.Transform.Position.X, -4f, 4f);
            }
        }

        return best;
    }

    private Vector2 Screen(Vector3 world)
    {
        Vector3 s = driver.controller.stageCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
