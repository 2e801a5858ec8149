/*
 * Points the settings window's delegates at the running game controller's methods.
 * SettingProperties registers Bind as its binder; with no controller Bind returns early, unset
 * delegates stay null, and SettingVC skips them.
 */
using Valkora.App;

namespace Valkora.Screens.Liveops;

/// <summary>The binding of the settings window's record to the game controller's switches.</summary>
internal static class SettingBinding
{
    public static void Bind(SettingProperties settings)
    {
        if (GameController.Instance is not { } game) return;
        settings.getMusic = game.GetMusicState;
        settings.setMusic = game.SetMusicState;
        settings.getSound = game.GetSoundState;
        settings.setSound = game.SetSoundState;
        settings.getShake = game.GetShakeState;
        settings.setShake = game.SetShakeState;
        settings.backdoorOpenAction = game.ShowBackdoorView;
    }
}
