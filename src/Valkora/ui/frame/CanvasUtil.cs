using System.Numerics;
using Valkora.Engine;

namespace Valkora.UI.Frame;

/// <summary>Creation and parenting of UI objects.</summary>
public static class CanvasUtil
{
    /// <summary>A new UI object (with a rect transform) parented and aligned under the parent.</summary>
    public static GameObject CreateUIObject(string name, GameObject? parent)
    {
        GameObject go = GameObject.CreateUI(name);
        SetParentAndAlign(go, parent);
        return go;
    }

    /// <summary>Parents the child without keeping its world placement and puts it at the parent's origin.</summary>
    public static void SetParentAndAlign(GameObject child, GameObject? parent)
    {
        if (parent == null) return;
        child.Transform.SetParent(parent.Transform, false);
        if (child.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = Vector2.Zero;
            Vector3 p = rt.LocalPosition;
            rt.LocalPosition = new Vector3(p.X, p.Y, 0);
        }
        else
        {
            child.Transform.LocalPosition = Vector3.Zero;
        }

        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.LocalScale = Vector3.One;
    }
}
