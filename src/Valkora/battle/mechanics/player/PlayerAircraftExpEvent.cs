using Valkora.Core;

namespace Valkora.Battle.Mechanics;

/// <summary>The fighter's in-battle experience changed: gathered so far, needed by the current level, the level.</summary>
public sealed class PlayerAircraftExpEvent : GameEvent<(int exp, int expMax, int level)>;
