/*
 * Takes a baseline of the source on enabling, then rewrites this object's local position and
 * rotation from the source at each Update; a null source turns both steps off.
 */
using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>Copies the movement of a source transform, axis by axis, and its rotation onto this object.</summary>
public sealed class TransformSyncFollow : Behaviour
{
    public bool isLocal;
    public bool posX;
    public bool posY;
    public bool posZ;
    public Transform? source;
    public Transform?[]? rotationSync;
    public Vector3 posPre;
    public Vector3 pos;

    private Vector3 SourcePosition => isLocal ? source!.LocalPosition : source!.Position;

    protected override void OnEnable()
    {
        if (source is null) return;
        posPre = SourcePosition;
        Transform.LocalRotation = source.LocalRotation;
        if (rotationSync is null) return;
        foreach (var t in rotationSync)
            if (t is not null) t.LocalRotation = source.LocalRotation;
    }

    protected override void Update()
    {
        if (source is null) return;
        // posPre stays as OnEnable left it, so this is the whole displacement since enabling, not
        // one frame's step: source x going from 2 to 5 puts local x at 3.
        var moved = SourcePosition - posPre;
        var own = Transform.LocalPosition;
        pos = new Vector3(posX ? moved.X : own.X, posY ? moved.Y : own.Y, posZ ? moved.Z : own.Z);
        Transform.LocalPosition = pos;
        Transform.LocalEulerAngles = source.LocalEulerAngles;
    }
}
