using System.Numerics;
using System.Text.Json;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>
/// A gun whose entries fire for ever (no bullet count) must keep firing for as long as its routine runs: a routine
/// that finishes stops updating its emitters, so such a preset has to loop.
/// </summary>
public sealed class EndlessGunTests
{
    public static TheoryData<string> EndlessPresets()
    {
        // Read from the files themselves: loading a preset needs a running engine.
        var names = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(Resources.Current.ContentRoot, "DanmakuData"), "*.json").Order(StringComparer.Ordinal))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            bool endless = false;
            foreach (JsonElement entry in json.RootElement.GetProperty("m_emitterQueues").EnumerateArray())
            {
                endless |= entry.GetProperty("m_emitParam").TryGetProperty("m_bulletNum", out JsonElement count) && count.GetInt32() < 0;
            }

            if (endless) names.Add(Path.GetFileNameWithoutExtension(file));
        }

        return names;
    }

    [Theory]
    [MemberData(nameof(EndlessPresets))]
    public void An_endless_gun_still_fires_three_seconds_after_it_started(string name)
    {
        using var world = new BattleTestWorld();
        EmittingSystem gun = world.Shooter(ResourceManager.LoadEmittingPreset("DanmakuData/" + name)!, Vector3.Zero, name);
        gun.StartShotRoutine();
        world.Host.RunFrames(180);

        // Bullets leave at several units a second, so only fresh ones are still near the muzzle.
        int fresh = world.Updater.activeBulletList.Count(b => b is not null && b.Transform.Position.Length() < 3f);
        Assert.True(fresh > 0, $"{name}: no bullet near the gun after three seconds, {world.Updater.activeBulletList.Count} in flight");
        Assert.True(gun.shooting);
    }
}
