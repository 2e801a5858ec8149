using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// A warship's idle roll, driven by its model's animation events: turns to a random yaw, plays its particles and
/// a burst of shot sounds, pauses a random time, and rolls again until the entrance ends.
/// </summary>
public sealed class WarshipEffect : Behaviour
{
    public const int ShotsPerBurst = 6;
    public const float ShotInterval = 0.15f;

    // Its own generator, seeded once: reseeding the shared one would replay drops, critical hits and card offers.
    private static readonly EngineLocal<RandomGenerator?> s_random = new(resetsWithEngine: false);

    public float minRot = -15f;
    public float maxRot = 15f;
    public float minTime = 1f;
    public float maxTime = 3f;
    public List<ParticleSystem> particleSystems = new();
    public bool isPlaySound = true;
    public bool isPlayEffect = true;
    public bool entranceStartValue;
    public bool entranceFinishValue;
    public float randomTime;
    public float randomRot;
    public Tween? warshipTween;
    public int audioNum;

    static WarshipEffect() => EngineStatics.RegisterReset(static () => s_random.Value = null);

    private static RandomGenerator Random => s_random.Value ??= new RandomGenerator(unchecked((int)GameClock.LocalNow.Ticks));

    /// <summary>Seeds the roll generator (tests and replays).</summary>
    public static void SeedRandom(int seed) => s_random.Value = new RandomGenerator(seed);

    /// <summary>Sounds played so far, for the developer tools and tests.</summary>
    public int shotsPlayed { get; private set; }

    public void SetEntranceEvnActive(bool on)
    {
        entranceStartValue = on;
        entranceFinishValue = false;
        if (on) WarshipRot();
    }

    public void EntranceEvnExit() => entranceFinishValue = true;

    public void WarshipRot()
    {
        randomRot = Random.Range(minRot, maxRot);
        randomTime = Random.Range(minTime, maxTime);
        audioNum = 0;
        Transform.TweenLocalRotate(new System.Numerics.Vector3(0f, randomRot, 0f), 3f).OnComplete(() =>
        {
            if (isPlayEffect) PlayEffects();
            WaiteTime();
            if (isPlaySound) PlayAudio(ShotInterval, ShotsPerBurst);
        });
    }

    public void WaiteTime() => Tween.DelayedCall(randomTime, () =>
    {
        if (!entranceFinishValue && !IsDestroyed) WarshipRot();
    }).SetTarget(Transform);

    public void PlayAudio(float interval, int count) => Tween.DelayedCall(interval, () =>
    {
        if (IsDestroyed) return;
        audioNum++;
        if (count < audioNum) return;
        shotsPlayed++;
        EffectPlayer.Inst.PlaySound("player_shot", true);
        PlayAudio(interval, count);
    }).SetTarget(Transform);

    public void PlayEffects()
    {
        foreach (var p in particleSystems) p.Play(true);
    }

    public void StopEffects()
    {
        foreach (var p in particleSystems) p.Stop(true);
    }
}
