using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>A flying unit with a model root and a shadow on the ground.</summary>
public class SkyObject : BattleUnit
{
    public Transform? modelRoot;
    public Transform? shadowRoot;
    public Transform? shadowFollowRoot;

    public override void Clear()
    {
        base.Clear();
        if (modelRoot is not null) modelRoot.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    public override void UpdateMove(float aDelta)
    {
        base.UpdateMove(aDelta);
        UpdateShadow();
    }

    /// <summary>The shadow sits at a fixed world offset from the unit (or its follow object), at its own height.</summary>
    public void UpdateShadow()
    {
        var shadow = shadowRoot;
        if (shadow is null) return;
        var offset = GameConst.BATTLE_SHADOW_OFFSET;
        if (shadowFollowRoot is { } follow)
        {
            var f = follow.Position;
            shadow.SetPositionAndRotation(new Vector3(f.X + offset.X, shadow.Position.Y, f.Z + offset.Z), follow.Rotation);
            return;
        }
        var parent = shadow.Parent;
        if (parent is null) return;
        shadow.LocalPosition = parent.InverseTransformPoint(parent.Position + offset);
    }
}

/// <summary>A ground unit: it rides the background tiles and its bullets drift with the scrolling ground.</summary>
public class LandObject : BattleUnit
{
    /// <summary>Given by the unit manager; nothing reads it.</summary>
    public GameObject? projectionRoot;

    public override float bulletFixedSpeedOffset => -0.8f;

    public override bool isLandUnit => true;
}
