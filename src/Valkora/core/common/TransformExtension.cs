using System.Numerics;
using Valkora.Engine;

namespace Quorvane.Common;

/// <summary>Placement helpers of the in-house library.</summary>
public static class TransformExtension
{
    /// <summary>The object's T component, added when it has none.</summary>
    public static T GetOrAddComponent<T>(this Transform self) where T : Component, new()
        => self.GameObject.GetComponent<T>() ?? self.GameObject.AddComponent<T>();

    /// <summary>Local rotation identity, local position zero, local scale one.</summary>
    public static void Reset(this Transform self)
    {
        self.LocalRotation = Quaternion.Identity;
        self.LocalPosition = Vector3.Zero;
        self.LocalScale = Vector3.One;
    }

    /// <summary>Makes self a child of parent keeping its world placement, then resets its local placement.</summary>
    public static void SetParentAndReset(this Transform self, Transform? parent)
    {
        self.SetParent(parent, true);
        self.Reset();
    }
}
