namespace Valkora.Platform;

/// <summary>What the game needs of an ad-mediation SDK for rewarded videos.</summary>
public interface IRewardedVideoSdk
{
    void SetUserId(string userId);

    void Init(string appKey, IReadOnlyList<string> adUnits);

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    void ValidateIntegration();

    event Action<bool>? AvailabilityChanged;
    event Action? Opened;
    event Action? Started;
    event Action? Ended;

    /// <summary>The placement's reward amount.</summary>
    event Action<int>? Rewarded;

    event Action? Closed;
    event Action<string>? ShowFailed;
    event Action? Clicked;
}
