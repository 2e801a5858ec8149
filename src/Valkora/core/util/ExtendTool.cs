using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Small component helpers.</summary>
public static class ExtendTool
{
    /// <summary>The object's T component, added when missing.</summary>
    public static T AddMissingComponent<T>(this GameObject go) where T : Component, new()
        => go.GetComponent<T>() ?? go.AddComponent<T>();
}
