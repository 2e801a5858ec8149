using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.DevTools;

/// <summary>
/// The developer's paged stage screen (--scene paged-stages): the game's window frame over a new player's records
/// in memory, showing the paged stage selection. A start that passes the stage rules plays the stage in the
/// developer's stage scene.
/// </summary>
public static class PagedStagesScene
{
    public const string SceneName = "paged-stages";

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    public static UIFrame? Build()
    {
        UiDemoScene.RegisterComponents();
        StageScene.UseSceneRecords();
        _ = EventSystem.Current;
        DataManager data = DataManager.Instance;
        UIFrame? frame = UIRoot.UI;
        if (frame is null && UISettings.Load(AppMain.SettingsPath) is { } settings) frame = UIRoot.Install(settings, instanceAndRegisterScreens: true);
        if (frame is null)
        {
            Debug.LogError("The window frame could not be built from " + AppMain.SettingsPath);
            return null;
        }

        UserData user = data.userData!;
        var level = new LevelProperties
        {
            stageTemplates = data.stageConfig?.stageDic.Values.ToArray() ?? [],
            userData = user,
            SelectedStage = stage => Debug.Log("Paged stages: stage " + stage.id + " selected"),
            StageTemplateIDIndexOf = data.StageTemplateIndexOf,
        };
        level.EnterBattle = () =>
        {
            Debug.Log("Paged stages: enter stage " + user.SelectedStageID);
            StageDevScene.StageId = user.SelectedStageID;
            SceneManager.LoadScene(StageDevScene.SceneName);
        };
        frame.OpenWindow(LevelVC.ScreenName, level);
        return frame;
    }
}
