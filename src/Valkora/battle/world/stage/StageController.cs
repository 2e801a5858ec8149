using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.World;

/// <summary>
/// The battle director: owns the battle managers, the one battle state, the wave factories and the battle's
/// events, and advances the stage state machine once per frame. Set-up routines, scroll callbacks and screens
/// hand over to the machine through its state-finished flags.
/// </summary>
public sealed partial class StageController : SingletonMono<StageController>, IBattleStageHandlers, IBattleFrameMember
{
    public enum StageState
    {
        None = 0,
        Load = 1,
        Start = 2,
        Ready = 3,
        Normal = 4,
        WaveClearing = 5,
        WaveFinishing = 6,
        WaveEntering = 7,
        Supplying = 8,
        PrepareSkillSelect = 9,
        WaitSkillSelect = 10,
        WaitRevival = 11,
        Failed = 12,
        Victory = 13,
        Clear = 14,
    }

    /// <summary>Why a skill choice opens.</summary>
    public enum SkillRewardSource
    {
        Normal = 0,
        Drop = 1,
        BattleReady = 2,
        Surprise = 3,
    }

    /// <summary>Seconds of the closing pause after the last wave's scroll.</summary>
    public const float FinalPauseTime = 2.0f;

    private static readonly EngineLocal<float> s_pvpEndPauseTime = new(static () => 2.0f, resetsWithEngine: false);
    public static float PvpEndPauseTime { get => s_pvpEndPauseTime.Value; set => s_pvpEndPauseTime.Value = value; }
    private static readonly EngineLocal<bool> s_isFaceBookCloudGame = new(resetsWithEngine: false);
    public static bool isFaceBookCloudGame { get => s_isFaceBookCloudGame.Value; set => s_isFaceBookCloudGame.Value = value; }

    public readonly BattleData battleData = new();

    // Managers and services the scene hands in.
    public IStageBackground? bgM;
    public IStageSky? skybox;
    public IStageManager? effectM;
    public IStageManager? itemM;
    public IStageManager? bulletM;
    public IStageUnits? unitM;
    public IStageScreens? screens;
    public Camera? stageCamera;
    public BulletManager? bullets;

    /// <summary>The view and touch of the battle: steering, follow and slow motion (none in headless rigs without a view).</summary>
    public BattleCamera? battleCamera;

    public Plane battlePlane;
    public LandUnitFactory? landUnitFactory;
    public readonly List<BatchFactory> stageUnFL = new();
    public readonly List<BatchFactory> stageCurFL = new();
    public float waveElapsedTime;
    public readonly List<BattleUnit> stageCurUnit = new();
    public UserData.BattlingPrstData? prevBattlingData;
    private StageData.Template? m_currStageTmpl;
    private int currHyperlazerID;
    private int objectUniqueId;
    private StageState currState;
    private StageState lastState;
    public SkillRewardSource currSkillRwdSrc;
    private readonly Dictionary<StageState, bool> stateFlag = new(32);
    public float SleepTime;
    public bool isPause = true;
    private bool _isLoadEnd;
    public float currTimeScale = 1f;
    public float nowCameraLimit = 1f;
    public float itemLimitMin = -3f;
    public float itemLimitMax = 3f;
    public Vector3 playerOffset = new(0f, 0f, 0.17f);
    public Vector3 tileViewBtm;
    public Vector3 tileViewTop;

    /// <summary>A survival run (endless or the player-versus-player race).</summary>
    public bool isSurival;

    /// <summary>The current fight is a player-versus-player race (its survival waves use the race's difficulty row).</summary>
    public bool isPvp => fightType == FightType.PVP;

    /// <summary>Hits on the player's units take nothing while set.</summary>
    public bool IsInvincible;

    /// <summary>Factor on the damage that other units take; 1 leaves it unchanged.</summary>
    public float AttackMultiple = 1f;

    public bool IsAlwayBattle;
    public bool IsChooseMoreSkill;
    public int UltimateCD;
    public int ShieldCD;

    /// <summary>Developer switches: end after one wave, play without taps and choices.</summary>
    public bool debugOneWave;
    public bool debugAuto;

    /// <summary>The developer settings' god mode and extra attack.</summary>
    public bool debugGodMode;
    public float debugAtk;

    // Events of the battle.
    public readonly IntEvent battleInit = new();
    public readonly BoolEvent battleEvent = new();
    public readonly BoolEvent playerRunaway = new();
    public readonly GameEvent<(int current, int id)> playerSpecialMoves = new();
    public readonly GameEvent<StageData.WaveTemplate> waveInfo = new();
    public readonly GameEvent<(int stageId, int waveId)> waveFinished = new();
    public readonly GameEvent<BattleUnit> showInfo = new();
    public readonly BattleSkillDefEvent showSkillInfo = new();
    public readonly GameEvent<(int stageId, int skillId)> playerReward = new();
    public readonly GameEvent<(int stageId, int waveId)> playerOver = new();
    public readonly IntEvent playerVictory = new();
    public readonly EmptyEvent HideGuide = new();
    public readonly RefreshSpecialEvent refreshSpecial = new();
    public readonly ShowGuideEvent ShowGuide = new();
    public Action? StageResourceLoadFinished;

    /// <summary>How the battle ended, for whoever started it.</summary>
    public event Action<StageOutcome>? onStageEnded;

    /// <summary>The state trace: every state entered, in order (the stage scene shows it; tests read it).</summary>
    public readonly List<StageState> stateTrace = new();

    /// <summary>The controller when one exists; never creates it.</summary>
    public static StageController? Existing => Alive;

    public static StageController? Instance => Existing;

    public StageData.Template? currStageTmpl => m_currStageTmpl;

    public int currWaveIndex => battleData.currWaveIndex;

    public StageData.WaveTemplate? currWaveTmpl => battleData.currWaveTmpl;

    public IBattlePlayer? player => battleData.currPlayer;

    public bool isLoadEnd => _isLoadEnd;

    public int CurrHyperlazerID
    {
        get => currHyperlazerID;
        set
        {
            currHyperlazerID = value;
            battleData.HyperlazerID = value;
        }
    }

    private static FightType fightType => PVPManager.GetInstance().CurFightType;

    protected override void Awake()
    {
        base.Awake();
        playerSpecialMoves.AddListener(OnUltimateSkillEnter);
    }

    /// <summary>Points with y = the unit plane's height, seen through the stage camera.</summary>
    public void SetBattlePlaneHeight(float height) => battlePlane = new Plane(Vector3.UnitY, -height);

    public StageState GetCurrState() => currState;

    public StageState LastState => lastState;

    /// <summary>Records the old state in lastState, then enters the new one.</summary>
    public void SetCurrState(StageState state)
    {
        lastState = currState;
        EnterState(state);
    }

    private void EnterState(StageState state)
    {
        currState = state;
        stateTrace.Add(state);
    }

    public int GenerateObjectUniqueId() => ++objectUniqueId;

    public void SelectStage(StageData.Template template)
    {
        m_currStageTmpl = template;
        isSurival = string.Equals(template.name, "event_survival", StringComparison.Ordinal);
    }

    public void MarkStateFinished(StageState state) => stateFlag[state] = true;

    public void MarkStateUnfinished(StageState state) => stateFlag[state] = false;

    public bool IsStateFinished(StageState state) => stateFlag.TryGetValue(state, out bool done) && done;

    public void SetPause(bool pause)
    {
        isPause = pause;
        if (GameTimer.Existing is { } timer)
        {
            if (pause) timer.Pause();
            else timer.Resume();
        }
    }

    public void SetManagersPause(bool pause)
    {
        effectM?.SetPause(pause);
        itemM?.SetPause(pause);
        bulletM?.SetPause(pause);
        unitM?.SetPause(pause);
    }

    public void InitPlayer(IBattlePlayer player) => battleData.InitPlayer(player);

    public void LoadSkills() => battleData.LoadSkills();

    public void ClearBattle() => battleData.BattleClear();

    public void RemoveUnit(BattleUnit unit) => stageCurUnit.Remove(unit);

    /// <summary>Every bullet in flight removed and every emitting system reset.</summary>
    public void ClearBullets()
    {
        (bullets ??= GameObject.AddComponent<BulletManager>()).ClearBullet();
    }

    public BattleAttribute GetDebugAttribute() => new() { godMode = debugGodMode, atk = (int)debugAtk };

    public BattleSkillDef? GetCurrBattleSkill() =>
        DataManager.ins?.skillConfig?.skillDefDic.GetValueOrDefault(currHyperlazerID);

    /// <summary>Races, challenges and boss fights keep no continue record.</summary>
    private bool KeepsSnapshot => fightType is not (FightType.PVP or FightType.Challenge or FightType.Boss);

    /// <summary>Stores the continue record, except in races, challenges and boss fights; in a wave, the wave's start.</summary>
    public void SaveBattleData()
    {
        if (!KeepsSnapshot || DataManager.ins?.userData is not { } records) return;
        if (m_waveUnderWay && m_waveStartRecord is not null)
        {
            records.SetBattlingData(Json.FromJson<UserData.BattlingPrstData>(m_waveStartRecord)!);
            return;
        }

        UserData.BattlingPrstData record = battleData.RecordToBattlingData();
        record.waveIndex = WaveIndexToContinueAfter;
        records.SetBattlingData(record);
    }

    private static void ClearStoredBattle() => DataManager.ins?.userData?.ClearBattlingStage(true);

    // ---- lifecycle ----

    public void Clear()
    {
        stateFlag.Clear();
        m_failureReason = BattleFailureReason.None;
        CurrHyperlazerID = 0;
        currTimeScale = 1f;
        battleCamera?.Clear();
        ClearBattle();
        bgM?.SetRun(false);
        bgM?.Reset();
        effectM?.Resetting();
        itemM?.Resetting();
        bulletM?.Resetting();
        unitM?.Resetting();
        stageCurUnit.Clear();
        battleEvent.RemoveAllListeners();
        playerRunaway.RemoveAllListeners();
        playerSpecialMoves.RemoveAllListeners();
        playerReward.RemoveAllListeners();
        waveInfo.RemoveAllListeners();
        showInfo.RemoveAllListeners();
        playerOver.RemoveAllListeners();
        playerVictory.RemoveAllListeners();
    }

    public void ClearStage()
    {
        SetCurrState(StageState.Clear);
        Clear();
    }

    public void RestartStage()
    {
        ClearStage();
        SetCurrState(StageState.Start);
    }

    /// <summary>Starts a battle on the selected stage, continuing the given record when it is of this stage.</summary>
    public void LoadStage(UserData.BattlingPrstData? prev)
    {
        prevBattlingData = prev;
        SetCurrState(StageState.Load);
        if (prev is not null)
        {
            battleData.ShieldTime = prev.shieldTime;
            battleData.UltimateTime = prev.ultimateTime;
        }

        MarkStateUnfinished(StageState.Load);
        StartCoroutine(InitStageResources());
    }

    /// <summary>Sets the battle state up for the selected stage (the start routine runs it).</summary>
    public void InitStageData()
    {
        battleData.InitStage(m_currStageTmpl!, prevBattlingData);
        m_waveUnderWay = false;
        m_waveStartRecord = null;
        battleData.InitPlayerSpecialMoves(DataManager.ins?.specialmovesArray ?? []);
        currHyperlazerID = battleData.HyperlazerID;
        if (ItemManager.Existing is { } items) items.GetPlayer = () => battleData.currPlayer?.transform;
        landUnitFactory ??= new LandUnitFactory();
        landUnitFactory.Clear();
        landUnitFactory.Init(this, bgM, unitM, stageCamera, battleData);
        landUnitFactory.LaunchUnit = showInfo;
    }

    public void HandleEnterBattleAction()
    {
        skybox?.ChangeSkyBodx();
        PVPManager.GetInstance().StartGameTime();
        MarkStateFinished(StageState.Ready);
    }

    public void Skip()
    {
        if (fightType == FightType.PVP || debugAuto) HandleEnterBattleAction();
    }

    public void ToReadyState()
    {
        EnterState(StageState.Ready);
        battleEvent.Invoke(false);
        MarkStateUnfinished(StageState.Ready);
    }

    // ---- per frame ----

    protected override void Update() => Step(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>
    /// The stage's part of the battle frame (<see cref="BattleFrame"/>, its stage slot): the managers, the view, the
    /// state machine, in Normal the waves, and last the race. While the stage is paused each phase's row says
    /// whether it runs.
    /// </summary>
    public void Step(float dt, float unscaledDt) => StageFrame()?.Run(BattleFrameSlot.Stage, dt, unscaledDt, isPause);

    private BattleFrame? m_frame;

    // The members the frame holds: the managers handed in, this controller and the race; each registers its own steps.
    private readonly IBattleFrameMember?[] m_members = new IBattleFrameMember?[8];
    private Action<float>? m_stateStep;
    private Action<float>? m_wavesStep;

    // The clock's frame with the stage's members in it (all joined again when the clock was replaced; a manager
    // handed in since the last walk takes the place of the one before).
    private BattleFrame? StageFrame()
    {
        // A paused stage makes no battle clock: only a running one brings the clock into being.
        BattleFrame? frame = (isPause ? GameTimer.Existing : GameTimer.instance)?.frame;
        if (!ReferenceEquals(frame, m_frame))
        {
            LeaveFrame();
            m_frame = frame;
        }

        if (frame is null) return null;
        Keep(frame, 0, bgM);
        Keep(frame, 1, skybox);
        Keep(frame, 2, effectM);
        Keep(frame, 3, itemM);
        Keep(frame, 4, unitM);
        Keep(frame, 5, battleCamera);
        Keep(frame, 6, this);
        Keep(frame, 7, PVPManager.GetInstance());
        return frame;
    }

    private void Keep(BattleFrame frame, int slot, IBattleFrameMember? member)
    {
        IBattleFrameMember? held = m_members[slot];
        if (ReferenceEquals(held, member)) return;
        held?.LeaveFrame(frame);
        m_members[slot] = member;
        member?.JoinFrame(frame);
    }

    private void LeaveFrame()
    {
        if (m_frame is { } frame)
        {
            for (int i = 0; i < m_members.Length; i++) m_members[i]?.LeaveFrame(frame);
        }

        Array.Clear(m_members);
        m_frame = null;
    }

    void IBattleFrameMember.JoinFrame(BattleFrame frame)
    {
        frame.Register(BattlePhase.StageState, m_stateStep ??= UpdateState);
        frame.Register(BattlePhase.Waves, m_wavesStep ??= UpdateWaves);
    }

    void IBattleFrameMember.LeaveFrame(BattleFrame frame)
    {
        if (m_stateStep is not null) frame.Unregister(BattlePhase.StageState, m_stateStep);
        if (m_wavesStep is not null) frame.Unregister(BattlePhase.Waves, m_wavesStep);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        LeaveFrame();
    }

    private void UpdateWaves(float dt)
    {
        if (currState != StageState.Normal) return;
        UpdateWave(dt);
        if (currWaveTmpl is { landForbidTime: > 0 } wave && waveElapsedTime >= wave.landForbidTime && landUnitFactory is { waveRunning: true } land)
        {
            land.FinishWave(true);
        }

        battleData.Update(dt);
        UpdateItemSuction();
    }

    /// <summary>Suction items fly to the player within its suction range; without a range they stay where they land.</summary>
    private void UpdateItemSuction()
    {
        if (ItemManager.Existing is not { } items) return;
        if (player is { } p && p.specialBuffer.suctionRange > 0f) items.SetTarget(p.transform, p.specialBuffer.suctionRange);
        else items.SetTarget(null, 0f);
    }

    /// <summary>One pass of the state machine; a block entered by an earlier block runs in the same pass.</summary>
    public void UpdateState(float dt)
    {
        if (currState == StageState.Load && IsStateFinished(StageState.Load))
        {
            StageResourceLoadFinished?.Invoke();
            EnterState(StageState.Start);
            MarkStateUnfinished(StageState.Start);
            StartCoroutine(InitStageAsync());
        }

        if (currState == StageState.Start && IsStateFinished(StageState.Start))
        {
            if (battleData.currWaveIndex == -1 && player is { } p && p.attribute.readyReward)
            {
                currSkillRwdSrc = SkillRewardSource.BattleReady;
                EnterState(StageState.PrepareSkillSelect);
            }
            else
            {
                ToReadyState();
                Skip();
            }
        }

        if (currState == StageState.Ready && IsStateFinished(StageState.Ready))
        {
            bgM?.EntranceEvnExit();
            bgM?.SetRun(true);
            if (battleData.IsWaveLevelUp)
            {
                // A continued battle left with a card open (or level-ups not yet chosen) offers them first.
                currSkillRwdSrc = SkillRewardSource.Normal;
                EnterState(StageState.PrepareSkillSelect);
            }
            else
            {
                EnterState(StageState.WaveEntering);
                MarkStateUnfinished(StageState.WaveEntering);
                ApplyWaveEnteringState();
            }

            battleEvent.Invoke(true);
        }

        if (currState == StageState.PrepareSkillSelect)
        {
            EnterState(StageState.WaitSkillSelect);
            if (debugAuto) MarkStateFinished(StageState.WaitSkillSelect);
            else ToSkillSel();
        }

        if (currState == StageState.WaitSkillSelect && IsStateFinished(StageState.WaitSkillSelect))
        {
            if (battleData.WaveLevelUpNum >= 1)
            {
                currSkillRwdSrc = SkillRewardSource.Normal;
                EnterState(StageState.PrepareSkillSelect);
                return;
            }

            switch (currSkillRwdSrc)
            {
                case SkillRewardSource.Normal:
                    EnterState(StageState.WaveEntering);
                    MarkStateUnfinished(StageState.WaveEntering);
                    ApplyWaveEnteringState();
                    break;
                case SkillRewardSource.Drop:
                    EnterState(StageState.Normal);
                    ApplyNormalState();
                    break;
                case SkillRewardSource.BattleReady:
                    EnterState(StageState.Ready);
                    battleEvent.Invoke(false);
                    MarkStateUnfinished(StageState.Ready);
                    break;
                case SkillRewardSource.Surprise:
                    EnterState(StageState.WaveFinishing);
                    MarkStateUnfinished(StageState.WaveFinishing);
                    bgM?.SetRun(true);
                    SetManagersPause(false);
                    FinishSurpriseWave();
                    break;
            }
        }

        if (currState == StageState.WaveFinishing)
        {
            if (debugOneWave)
            {
                FinishStage();
                return;
            }

            if (IsStateFinished(StageState.WaveFinishing))
            {
                if (isLastWave)
                {
                    SleepTime += dt;
                    if (SleepTime >= FinalPauseTime)
                    {
                        Debug.Log("睡眠3秒");
                        SleepTime = 0f;
                        FinishStage();
                    }
                }
                else if (battleData.IsWaveLevelUp)
                {
                    currSkillRwdSrc = SkillRewardSource.Normal;
                    EnterState(StageState.PrepareSkillSelect);
                    return;
                }
                else
                {
                    EnterState(StageState.WaveEntering);
                    MarkStateUnfinished(StageState.WaveEntering);
                    ApplyWaveEnteringState();
                }
            }
        }

        if (currState == StageState.WaveEntering && IsStateFinished(StageState.WaveEntering))
        {
            NextStageWave();
            if (bgM is not null) bgM.overriedSpeed = -1f;
            if (currWaveTmpl is { waveType: (int)StageData.WaveType.Surprise })
            {
                currSkillRwdSrc = SkillRewardSource.Surprise;
                EnterState(StageState.PrepareSkillSelect);
            }
            else
            {
                EnterState(StageState.Normal);
                bgM?.EntranceEvnExit();
                ApplyNormalState();
            }

            battleData.DelayShowEffect();
        }

        if (currState == StageState.WaitRevival && IsStateFinished(StageState.WaitRevival))
        {
            EnterState(StageState.Normal);
            ApplyNormalState();
        }

        if (currState == StageState.Normal && IsWaveUnitsDestroy())
        {
            if (isLastWave || battleData.nextWaveTmpl is not { waveType: (int)StageData.WaveType.Normal })
            {
                ClearBullets();
                unitM?.PauseCurrLandUnits();
            }

            EnterState(StageState.WaveClearing);
        }

        if (currState == StageState.WaveClearing && IsWaveUnitsCleared())
        {
            HandleWaveFinish();
            EnterState(StageState.WaveFinishing);
            MarkStateUnfinished(StageState.WaveFinishing);
            FinishNonsurpriseWave();
        }
    }

    public void ApplyNormalState()
    {
        player?.EnterNormalState();
        bgM?.SetRun(true);
        SetManagersPause(false);
    }

    // ---- skill choices, end of battle ----

    /// <summary>A skill-reward item was picked up: a choice opens in the middle of the wave.</summary>
    public void AcquireSkillRewardItem()
    {
        if (currState != StageState.Normal) return;
        currSkillRwdSrc = SkillRewardSource.Drop;
        SetCurrState(StageState.PrepareSkillSelect);
    }

    public void ShowDebugSelSkillView()
    {
        SetCurrState(StageState.WaitSkillSelect);
        ToSkillSel();
    }

    /// <summary>The player left the battle.</summary>
    public void QuitStage()
    {
        ClearStage();
        onStageEnded?.Invoke(StageOutcome.Quit);
    }
}
