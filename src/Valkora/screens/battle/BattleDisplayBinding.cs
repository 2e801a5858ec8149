/*
 * Fills the records of the battle view and the pause menu from a running stage, and fires special
 * moves for the view. Figures that change during the fight are passed as delegates read on demand,
 * while the wave total, top wave, start level and event objects are taken once at binding. The
 * view's skill event leads back into FireSpecialMove, which drives the move, the stage and the
 * aircraft in turn.
 */
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>The binding of the battle display's and the pause menu's records to the running stage.</summary>
public static class BattleDisplayBinding
{
    internal static void BindBattleView(BattleVCProperties p, StageController stage)
    {
        BattleData data = stage.battleData;
        UIFrame? frame = AppMain.UI;
        p.setCount = 0;
        // A stage without a template shows 0 waves, and the top wave below is likewise 0 without a
        // template, player records or a record for this stage.
        p.waveMax = stage.currStageTmpl?.waveTemplates.Length ?? 0;
        p.userTopWave = stage.currStageTmpl is { } template ? p.tables.userData?.GetStageRecord(template.id)?.waveHighest ?? 0 : 0;
        p.worldCamera = stage.stageCamera;
        p.uiCamera = frame?.UICamera;
        p.uiCanvas = frame?.MainCanvas;
        // These delegates hold the battle data object and read it on each call, so the view sees
        // current figures without being bound again.
        p.HP = () => data.HP;
        p.HPMAX = () => data.HPMax;
        p.ENEMY_COUNT = () => data.EnemyCountOfWave;
        p.KILL = () => data.KillCountOfWave;
        p.WAVE = () => data.currWaveIndex + 1;
        p.STAR = () => data.ItemCount((int)ItemType.Star);
        p.LEVEL = () => data.currLevel;
        // Builds a new menu record at each press and binds it before the window opens, so the menu
        // has its pause and sound actions when it gets the record.
        p.menuEvent = static () =>
        {
            var menu = new BattleMenuProperties();
            ViewConst.Bind(null, menu);
            AppMain.OpenWindow(ViewConst.BATTLE_MENU_POP, menu);
        };
        p.skillCD = data.SpecialMovesCD;
        p.skillInfo = data.PlayerSpecialMoves;
        p.skillEvent = move => FireSpecialMove(stage, move);
        // Looks up the current camera at each shake, so the call does nothing when there is no
        // camera or no shaker on it.
        p.shakeCameraAction = (duration, level) => BattleCamera.Current?.stageCamShake?.Play(duration, level);
        p.enterBattleAction = stage.HandleEnterBattleAction;
        p.battleState = stage.battleEvent;
        p.runawayState = stage.playerRunaway;
        p.waveInfo = stage.waveInfo;
        p.showInfo = stage.showInfo;
        p.playerOver = stage.playerOver;
        p.playerVictory = stage.playerVictory;
        p.showSkillInfo = stage.showSkillInfo;
        // Looked up once, here: if no unit manager exists at binding, both events stay null in
        // this record even if one is created later.
        p.hpInfo = BattleUnitManager.Existing?.UnitHPEvent;
        p.damageDodgedInfo = BattleUnitManager.Existing?.UnitDamageDodgedEvent;
        p.expEvent = data.ExpEvent;
        p.refreshSpecial = stage.refreshSpecial;
        p.battleData = data;
        p.isSurvival = stage.isSurival;
        // The stored run's level is used only if that run is valid; otherwise the view starts at
        // level 1.
        p.startLevel = data.battlingData is { } run && run.IsValid() ? run.stageLevel : 1;
    }

    internal static void BindBattleMenu(BattleMenuProperties p, StageController stage)
    {
        p.setPause = stage.SetPause;
        p.getReward = stage.battleData.GetUsedSkills;
        // Without a game controller the menu keeps its pause and reward actions, but the music,
        // sound and shake members stay unset.
        if (GameController.Instance is not { } game) return;
        p.getMusic = game.GetMusicState;
        p.setMusic = game.SetMusicState;
        p.getSound = game.GetSoundState;
        p.setSound = game.SetSoundState;
        p.getShake = game.GetShakeState;
        p.setShake = game.SetShakeState;
    }

    /// <summary>Fires a special move that holds a point: its run starts, the ultimate's pattern and the fighter's special weapon with it.</summary>
    public static void FireSpecialMove(StageController stage, SpecialMovesData? move)
    {
        // A missing move or one with no points ends here, before the stage or aircraft is touched.
        if (move is null || move.ApplyPoint <= 0) return;
        // Null when the stage's player is of another kind or has no aircraft; the move is then
        // still applied and reported, but without a finish callback or special weapon.
        PlayerAircraft? aircraft = (stage.player as PlayerAircraftPlayer)?.aircraft;
        move.Apply(aircraft is null ? null : aircraft.SpeicalMovesFinished);
        stage.OnUltimateSkillEnter();
        aircraft?.SpecialMoves(move.template);
        if (stage.currStageTmpl is { } template) stage.playerSpecialMoves.Invoke((template.id, move.template.id));
        stage.battleData.SetBattleHyperlazer(0, 0);
    }
}
