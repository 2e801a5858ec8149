using System.Numerics;

namespace Valkora.Battle.Mechanics;

/// <summary>A damped spring integrated with fourth-order Runge-Kutta steps: the fighter's banking.</summary>
public sealed class RK4
{
    /// <summary>Position and velocity of the spring.</summary>
    public struct State
    {
        public float x;
        public float v;
    }

    /// <summary>The rate of change of a <see cref="State"/>.</summary>
    public struct Derivative
    {
        public float dx;
        public float dv;
    }

    public float Target;
    public float k = 46f;
    public float b = 3f;
    public float delay;
    public float timer;
    public State state;
    public Vector3 zero_pos;

    public float getValue() => state.x;

    public void setTarget(float target) => Target = target;

    /// <summary>Advances by dt; a step too small to measure leaves the spring as it is.</summary>
    public void Update(float dt)
    {
        if (dt <= float.Epsilon) return;
        Integrate(ref state, dt);
    }

    /// <summary>Advances by a fixed 0.02 s.</summary>
    public void FixedUpdate() => Integrate(ref state, 0.02f);

    private float Acceleration(float x, float v) => (-k * (x - Target)) - (b * v);

    private void Integrate(ref State s, float dt)
    {
        float h = dt * 0.5f;
        var k1 = new Derivative { dx = s.v, dv = Acceleration(s.x, s.v) };
        var k2 = Evaluate(s, h, k1);
        var k3 = Evaluate(s, h, k2);
        var k4 = Evaluate(s, dt, k3);
        s.x += dt / 6f * (k1.dx + (2f * (k2.dx + k3.dx)) + k4.dx);
        s.v += dt / 6f * (k1.dv + (2f * (k2.dv + k3.dv)) + k4.dv);
    }

    private Derivative Evaluate(State s, float h, Derivative d)
    {
        float x = s.x + (h * d.dx);
        float v = s.v + (h * d.dv);
        return new Derivative { dx = v, dv = Acceleration(x, v) };
    }
}
