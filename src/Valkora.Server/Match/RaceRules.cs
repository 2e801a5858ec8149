namespace Valkora.Server.Match;

/// <summary>Why a race ended; the same number goes to both sides as "pvpResultReason".</summary>
internal static class RaceReason
{
    /// <summary>A side's hit points reached 0.</summary>
    public const int Destroyed = 1;

    /// <summary>A side left the race (socket closed or lost, or a cancellation after the match).</summary>
    public const int OpponentLeft = 2;

    /// <summary>A side led by the deciding number of waves.</summary>
    public const int WaveLead = 3;

    /// <summary>The wave target was reached or the time ran out; the further side wins.</summary>
    public const int Limit = 4;
}

/// <summary>What the rules read of one side: its last reported hit points and wave.</summary>
internal readonly record struct SideProgress(int Hp, int Stage);

/// <summary>A decided race: <see cref="Winner"/> is 0 or 1 for a side, -1 for a draw.</summary>
internal readonly record struct RaceEnd(int Winner, int Reason);

/// <summary>The end rules of a race, checked in this order: destroyed, wave lead, wave target, time limit.</summary>
internal static class RaceRules
{
    public static RaceEnd? Decide(SideProgress a, SideProgress b, double elapsedSeconds, ServerConfigValues limits)
    {
        bool aDown = a.Hp <= 0, bDown = b.Hp <= 0;
        if (aDown || bDown)
        {
            return new RaceEnd(aDown && bDown ? -1 : aDown ? 1 : 0, RaceReason.Destroyed);
        }

        if (limits.PvpOverOtherCounts > 0)
        {
            if (a.Stage - b.Stage >= limits.PvpOverOtherCounts)
            {
                return new RaceEnd(0, RaceReason.WaveLead);
            }

            if (b.Stage - a.Stage >= limits.PvpOverOtherCounts)
            {
                return new RaceEnd(1, RaceReason.WaveLead);
            }
        }

        var stageReached = limits.PvpLimitStage > 0 && Math.Max(a.Stage, b.Stage) >= limits.PvpLimitStage;
        var timeUp = limits.PvpLimitTime > 0 && elapsedSeconds >= limits.PvpLimitTime;
        if (stageReached || timeUp)
        {
            return new RaceEnd(a.Stage == b.Stage ? -1 : a.Stage > b.Stage ? 0 : 1, RaceReason.Limit);
        }

        return null;
    }
}
