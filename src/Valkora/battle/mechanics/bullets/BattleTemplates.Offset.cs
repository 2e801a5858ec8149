using Newtonsoft.Json.Linq;

namespace Valkora.Battle.Mechanics;

/// <remarks>
/// Bullets may set "offset": a bullet held on a ring sits that far ahead along its forward (z) axis, so the ring's
/// bullets, all held at its centre and turned apart, fly round at that radius.
/// </remarks>
public static partial class BattleTemplates
{
    private static float Offset(string file, JObject obj) => Number(file, obj, "offset") ?? 0f;
}
