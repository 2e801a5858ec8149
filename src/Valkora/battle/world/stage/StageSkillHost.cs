namespace Valkora.Battle.World;

/// <summary>
/// What the skill choices of a battle need from the application around it: the count of single choices since
/// the last double card, whether a guide pointer is showing, and the analytics fan-out.
/// </summary>
public interface IStageSkillHost
{
    /// <summary>Single skill choices since the battle was entered or the last double card was taken.</summary>
    int showDoubleBtnCount { get; set; }

    /// <summary>A guide pointer is showing; no double card is offered meanwhile.</summary>
    bool IsGuiding { get; }

    /// <summary>Sends a named event to every analytics service.</summary>
    void SendAnalyticsEvent(string eventText);
}

/// <summary>
/// The host of a battle played without the game controller (developer scenes, headless rigs): it keeps the
/// count for this battle, shows no guide, and keeps the analytics texts it was given.
/// </summary>
public sealed class StageSkillCounter : IStageSkillHost
{
    public readonly List<string> sentEvents = new();

    public int showDoubleBtnCount { get; set; }

    public bool IsGuiding { get; set; }

    public void SendAnalyticsEvent(string eventText) => sentEvents.Add(eventText);
}
