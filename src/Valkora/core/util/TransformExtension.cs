/*
 * Adds placement helpers to Transform that change one axis or reset the whole position or
 * rotation. Each single-axis method reads the full vector, swaps or adds to one component and
 * writes the whole value back, because the property hands out a Vector3 struct. Rotations take the
 * same path through Euler angles and are rebuilt as a quaternion. Position and angle setters work
 * in world space, the scale setter in local space. The name search is separate and walks the child
 * tree recursively.
 */
using System.Numerics;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Single-axis setters of world placement, resets and a search of descendants by name.</summary>
public static class TransformExtension
{
    /// <summary>World position zero when worldSpace, else local position zero.</summary>
    public static void ResetPosition(this Transform self, bool worldSpace)
    {
        if (worldSpace) self.Position = Vector3.Zero;
        else self.LocalPosition = Vector3.Zero;
    }

    /// <summary>World rotation identity when worldSpace, else local rotation identity.</summary>
    public static void ResetRotation(this Transform self, bool worldSpace)
    {
        if (worldSpace) self.Rotation = Quaternion.Identity;
        else self.LocalRotation = Quaternion.Identity;
    }

    public static void SetPositionY(this Transform self, float y)
    {
        Vector3 p = self.Position;
        self.Position = new Vector3(p.X, y, p.Z);
    }

    public static void SetPositionZ(this Transform self, float z)
    {
        Vector3 p = self.Position;
        self.Position = new Vector3(p.X, p.Y, z);
    }

    public static void SetEulerAnglesY(this Transform self, float y)
    {
        Vector3 e = self.EulerAngles;
        self.Rotation = EulerMath.FromEuler(e.X, y, e.Z);
    }

    public static void SetEulerAnglesZ(this Transform self, float z)
    {
        Vector3 e = self.EulerAngles;
        self.Rotation = EulerMath.FromEuler(e.X, e.Y, z);
    }

    public static void SetLocalScaleZ(this Transform self, float z)
    {
        Vector3 s = self.LocalScale;
        self.LocalScale = new Vector3(s.X, s.Y, z);
    }

    public static void AddEulerAnglesY(this Transform self, float y)
    {
        // The sum is passed on without wrapping: an angle of 350 with 20 added reaches FromEuler
        // as 370.
        Vector3 e = self.EulerAngles;
        self.Rotation = EulerMath.FromEuler(e.X, e.Y + y, e.Z);
    }

    public static void AddEulerAnglesZ(this Transform self, float z)
    {
        Vector3 e = self.EulerAngles;
        self.Rotation = EulerMath.FromEuler(e.X, e.Y, e.Z + z);
    }

    /// <summary>The first descendant named name, depth first in child order; self is never compared.</summary>
    public static Transform? FindInChildren(this Transform self, string name)
    {
        for (int i = 0; i < self.ChildCount; i++)
        {
            Transform child = self.GetChild(i);
            if (child.GameObject.Name == name) return child;
            // A child's whole subtree is searched before its next sibling, so with children A and
            // X, an X nested under A is returned ahead of the direct child X.
            Transform? found = child.FindInChildren(name);
            if (found is not null) return found;
        }

        return null;
    }
}
