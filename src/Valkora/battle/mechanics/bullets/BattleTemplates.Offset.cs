using System.Numerics;
using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <remarks>
/// Bullets may set "offset": their picture and their hit sphere sit that far ahead along the bullet's forward (z)
/// axis, so a bullet parked on a spinning ring at its centre flies round at that radius.
/// </remarks>
public static partial class BattleTemplates
{
    private static float Offset(string file, JObject obj, string kind) => kind == "bullet" ? Number(file, obj, "offset") ?? 0f : 0f;

    /// <summary>The object that carries the picture: the template itself, or a child moved ahead by the offset.</summary>
    private static GameObject OffsetPicture(string file, JObject obj, string kind, GameObject go)
    {
        float offset = Offset(file, obj, kind);
        if (offset == 0f) return go;
        var picture = new GameObject("picture");
        picture.Transform.SetParent(go.Transform, false);
        picture.Transform.LocalPosition = new Vector3(0f, 0f, offset);
        return picture;
    }
}
