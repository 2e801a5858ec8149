using Valkora.App;
using Valkora.UI.Frame;

namespace Valkora.DevTools;

/// <summary>Whether a scene is part of the game the player plays or a developer's scene opened with --scene.</summary>
public enum GameSceneKind
{
    Game,
    Developer,
}

/// <summary>One scene of the game: the name it is loaded by (and --scene opens) and how it is registered.</summary>
public sealed record GameScene(string Name, GameSceneKind Kind, Action Register);

/// <summary>
/// Every scene the game registers with the engine. Hosts (the desktop app, test set-ups) register from here rather
/// than naming scenes themselves. It sits with the developer scenes because it is the one place that knows both
/// them and the app's scenes; the app itself knows no developer scene.
/// </summary>
public static class GameScenes
{
    public static IReadOnlyList<GameScene> All { get; } =
    [
        new(AppMain.StartSceneName, GameSceneKind.Game, AppMain.RegisterScene),
        new(GameController.HomeSceneName, GameSceneKind.Game, GameController.RegisterHomeScene),
        new(BattleEntryScene.SceneName, GameSceneKind.Game, BattleEntryScene.Register),
        new(EngineDemoScene.SceneName, GameSceneKind.Developer, EngineDemoScene.Register),
        new(UiDemoScene.SceneName, GameSceneKind.Developer, UiDemoScene.Register),
        new(PatternTestScene.SceneName, GameSceneKind.Developer, PatternTestScene.Register),
        new(UnitsScene.SceneName, GameSceneKind.Developer, UnitsScene.Register),
        new(FighterScene.SceneName, GameSceneKind.Developer, FighterScene.Register),
        new(StageDevScene.SceneName, GameSceneKind.Developer, StageDevScene.Register),
        new(PagedStagesScene.SceneName, GameSceneKind.Developer, PagedStagesScene.Register),
        new(KitDemoScene.SceneName, GameSceneKind.Developer, KitDemoScene.Register),
        new(KitMediaScene.SceneName, GameSceneKind.Developer, KitMediaScene.Register),
        new(TutorialScene.SceneName, GameSceneKind.Developer, TutorialScene.Register),
    ];

    /// <summary>Registers every scene of the list with the running engine.</summary>
    public static void RegisterAll()
    {
        foreach (GameScene scene in All) scene.Register();
    }

    /// <summary>Registers the scenes of one kind only (the game's own, for a host that plays no developer scene).</summary>
    public static void Register(GameSceneKind kind)
    {
        foreach (GameScene scene in All)
        {
            if (scene.Kind == kind) scene.Register();
        }
    }

    /// <summary>Whether the list holds a scene of this name (names are matched exactly, as the engine loads them).</summary>
    public static bool Contains(string name)
    {
        foreach (GameScene scene in All)
        {
            if (scene.Name == name) return true;
        }

        return false;
    }
}
