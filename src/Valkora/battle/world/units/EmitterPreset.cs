using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>Gives the emitting system on its object the bullet pattern named in a unit template ("DanmakuData/" + name).</summary>
public sealed class EmitterPreset : Behaviour
{
    public string presetRes = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(presetRes)) return;
        var sys = GetComponent<EmittingSystem>();
        var preset = ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + presetRes);
        if (preset is null) Debug.LogError("Bullet pattern not found: " + presetRes);
        sys?.SetPreset(preset);
    }
}
