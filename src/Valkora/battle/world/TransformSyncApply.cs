using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// Passes this object's movement, axis by axis, and its rotation on to a target transform at every physics step,
/// optionally relative to a reference transform. A physics body on this object gets a random sideways push when the
/// component is enabled, so a flung piece carries its target along.
/// </summary>
public sealed class TransformSyncApply : Behaviour
{
    public bool posX;
    public bool posY;
    public bool posZ;
    public Vector3 enableForce;
    public Transform? selfRefence;
    public Vector3 selfRefenceOffset;
    public Transform? target;
    public Vector3 pos;
    public Vector3 defEuler;

    protected override void Awake()
    {
        if (target is null) return;
        defEuler = target.LocalEulerAngles;
        if (selfRefence is not null) defEuler -= selfRefence.EulerAngles;
    }

    protected override void OnEnable()
    {
        var body = GetComponent<Rigidbody>();
        if (body is null) return;
        float fx = GameRandom.Range(0.5f * enableForce.X, enableForce.X) * RandomSign();
        float fz = GameRandom.Range(0.5f * enableForce.Z, enableForce.Z);
        body.AddForce(new Vector3(fx, 0f, fz) * RandomSign(), ForceMode.Impulse);
    }

    private static float RandomSign() => GameRandom.Range(-1f, 1f) >= 0f ? 1f : -1f;

    protected override void Start()
    {
        if (selfRefence is not null) selfRefenceOffset = selfRefence.Position - Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (target is null) return;
        Vector3 euler;
        if (selfRefence is not null)
        {
            pos = Transform.Position - selfRefence.Position + selfRefenceOffset;
            euler = Transform.EulerAngles - selfRefence.EulerAngles + defEuler;
        }
        else
        {
            pos = Transform.Position;
            euler = Transform.LocalEulerAngles;
        }
        target.LocalEulerAngles = euler;
        if (!posX) pos.X = 0f;
        if (!posY) pos.Y = 0f;
        if (!posZ) pos.Z = 0f;
        if (target.Parent is { } parent) pos = parent.InverseTransformDirection(pos);
        target.LocalPosition = pos;
    }
}
