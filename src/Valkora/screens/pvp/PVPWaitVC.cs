/*
 * Shows both players while a race is being matched, with a fill for the waiting time. The window
 * passes frame time to the enemy card, which swaps fake opponents until the MATCH_USER message
 * puts it into the Success state and the delayed game start is requested. Each card is a small
 * state machine: Refresh resets it, SetState runs a state's enter step once, and Simulate runs its
 * step per frame. The own card is filled once by Refresh and is not simulated. A CANCEL_MATCH
 * message or the close button closes the window.
 */
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.Screens.Pvp;

/// <summary>The wait screen "PVPWaitView": the own card, the opponent's card cycling fake names until the match, the wait fill.</summary>
public class PVPWaitVC : AWindowController
{
    public PVPWaitItem? selfItem;
    public PVPWaitItem? enemyItem;
    public Image? waitImg;
    public List<TextLocalization> conditionList = [];
    public UIButton? closeBtn;
    public float curTime;
    /// <summary>
    /// Seconds until the fill is full; reaching it only stops the fill and does not end the wait
    /// here.
    /// </summary>
    public float maxTime = 30f;

    private readonly Action<string> m_onReceived;

    public PVPWaitVC() => m_onReceived = OnWebSocketReceived;

    protected override void AddListeners()
    {
        base.AddListeners();
        // Removed first so that repeated calls leave one registration and each message is handled
        // once.
        EventManager.Remove(PVPNetManager.EventReceived, m_onReceived);
        EventManager.Add(PVPNetManager.EventReceived, m_onReceived);
        closeBtn.SetClick(OnCloseBtnClick);
    }

    protected override void RemoveListeners()
    {
        base.RemoveListeners();
        EventManager.Remove(PVPNetManager.EventReceived, m_onReceived);
        closeBtn?.onClick.RemoveAllListeners();
    }

    protected override void OnPropertiesSet()
    {
        ServerConfig limits = PVPManager.GetInstance().serverConfig;
        SetCondition(0, "pve_victory_info1", limits.pvpLimitTime);
        // This condition has no number to fill in, so its text is shown as it is.
        SetCondition(1, "pve_victory_info2", null);
        SetCondition(2, "pve_victory_info3", limits.pvpOverOtherCounts);
        selfItem?.Refresh();
        enemyItem?.Refresh();
        curTime = 0f;
        if (waitImg != null) waitImg.FillAmount = 0f;
    }

    private void SetCondition(int index, string key, int? value)
    {
        // A layout with fewer condition texts skips the surplus conditions instead of failing.
        if (index >= conditionList.Count) return;
        TextLocalization text = conditionList[index];
        string format = PvpTexts.L10n(key);
        // Filled here once; the key is cleared so that showing the widget does not put the bare format back.
        text.SetKey(string.Empty, false);
        // Plain replacement, not string.Format, so other braces in a translated text cannot throw.
        // With the value 90, "{0} s" becomes "90 s".
        text.Value = value is { } v ? format.Replace("{0}", v.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : format;
    }

    protected override void Update()
    {
        base.Update();
        // While hidden, neither the waiting time nor the fake opponents advance.
        if (!IsVisible) return;
        float dt = Time.DeltaTime;
        curTime = Math.Min(maxTime, curTime + dt);
        // With the default 30 seconds, 12 seconds waited give a fill of 0.4. A maximum of zero or
        // less shows a full bar and avoids the division.
        if (waitImg != null) waitImg.FillAmount = maxTime > 0 ? curTime / maxTime : 1f;
        enemyItem?.Simulate(dt);
    }

    public void OnWebSocketReceived(string type)
    {
        // A hidden window ignores the message, so UI_Close does not run again on a window that is
        // already closed.
        if (type == MsgType.CANCEL_MATCH && IsVisible)
        {
            // The race was called off (by either side) before it began: back to the lobby.
            UI_Close();
            return;
        }

        if (type != MsgType.MATCH_USER) return;
        // Entering Success stops the fake opponents and reads the opponent from PVPManager at
        // once, so the match data must be stored before this message is raised.
        enemyItem?.SetState(WaitItemEnum.Success, false);
        GameController.Instance?.DelayStartGame();
    }

    public void OnCloseBtnClick()
    {
        // Leaving inside the start window cancels the start: no energy spent, no race battle.
        GameController.Instance?.CancelDelayStartGame();
        PVPNetManager.GetInstance().CancelMatchUser();
        UI_Close();
    }
}

public enum PVPWaitItemType
{
    None = 0,
    Self = 1,
    Enemy = 2,
}

/// <summary>
/// Refresh takes the enemy card from None to Matching, and the match message takes it to Success.
/// The own card stays in None.
/// </summary>
public enum WaitItemEnum
{
    None = 0,
    Matching = 1,
    Success = 2,
}

/// <summary>One player card of the wait screen.</summary>
public class PVPWaitItem : Behaviour
{
    /// <summary>
    /// Fake names are looked up by ids 1 to 46, so this count has to follow the random name table.
    /// </summary>
    public const int RandomNameCount = 46;
    public const int RandomIconCount = 20;

    public PVPWaitItemType type;
    public Text? lvText;
    public Text? nameText;
    public Text? rankText;
    public Text? successText;
    public Image? rankImage;
    public Image? iconImage;
    /// <summary>
    /// Seconds between two fake opponents.
    /// </summary>
    public float intervalTime = 0.3f;
    /// <summary>
    /// Time since the last fake opponent, used only in the Matching state.
    /// </summary>
    public float curTime;
    public WaitItemEnum m_eState;

    public void Refresh()
    {
        // Going back to None first matters for a card left in Matching: SetState would otherwise
        // skip the unchanged state and its enter step.
        if (m_eState != WaitItemEnum.None) SetState(WaitItemEnum.None, false);
        if (type == PVPWaitItemType.Enemy)
        {
            curTime = 0f;
            // No rank to show until the real opponent is known.
            rankImage?.GameObject.SetActive(false);
            SetState(WaitItemEnum.Matching, false);
            // The first fake opponent shows at once rather than an empty card.
            RandomMatch();
        }
        else if (type == PVPWaitItemType.Self)
        {
            PVPManager pvp = PVPManager.GetInstance();
            UserPvpInfo record = pvp.GetPvpInfo();
            SetText(lvText, (PVPManager.userData?.CurrLevel ?? 0).ToString(CultureInfo.InvariantCulture));
            PvpTexts.ShowName(nameText, PVPManager.userInfoData?.nickName);
            SetText(rankText, record.pvpScore.ToString(CultureInfo.InvariantCulture));
            SetText(successText, PvpTexts.OwnWinRate(record));
            SetIcon(iconImage, (PVPManager.userInfoData?.headIconId ?? 1).ToString(CultureInfo.InvariantCulture));
            PvpTexts.ShowRank(rankImage, PvpTexts.RankConfig(record.pvpScore));
        }
    }

    /// <summary>
    /// Entering the current state again does nothing unless bForce is set, which reruns the enter
    /// step. The field changes before that step, so the step already sees the new state.
    /// </summary>
    public void SetState(WaitItemEnum state, bool bForce)
    {
        if (state == m_eState && !bForce) return;
        m_eState = state;
        switch (state)
        {
            case WaitItemEnum.None:
                EnterNoneState();
                break;
            case WaitItemEnum.Matching:
                EnterMatchingState();
                break;
            case WaitItemEnum.Success:
                EnterSuccessState();
                break;
        }
    }

    public virtual void Simulate(float deltaTime)
    {
        switch (m_eState)
        {
            case WaitItemEnum.None:
                SimulateNoneState(deltaTime);
                break;
            case WaitItemEnum.Matching:
                SimulateMatchingState(deltaTime);
                break;
            case WaitItemEnum.Success:
                SimulateSuccessState(deltaTime);
                break;
        }
    }

    public virtual void EnterNoneState()
    {
    }

    public virtual void EnterMatchingState()
    {
    }

    public virtual void EnterSuccessState()
    {
        UserMatchInfo opponent = PVPManager.GetInstance().gameMatchInfo.opponentInfo;
        SetText(lvText, opponent.lv.ToString(CultureInfo.InvariantCulture));
        SetText(rankText, opponent.userPvpInfo.pvpScore.ToString(CultureInfo.InvariantCulture));
        SetText(successText, PvpTexts.WinRate(opponent.userPvpInfo, "N/A"));
        // A name from the other player is shown as plain text, never as markup.
        PvpTexts.ShowName(nameText, opponent.nickName);
        // An opponent without an icon gets head picture 1, the same default as the own card.
        SetIcon(iconImage, opponent.icon ?? "1");
        PvpTexts.ShowRank(rankImage, PvpTexts.RankConfig(opponent.score));
    }

    public virtual void SimulateNoneState(float deltaTime)
    {
    }

    public virtual void SimulateMatchingState(float deltaTime)
    {
        // Frames of 0.125 s reach 0.375 on the third one, past the default 0.3, and a new fake
        // opponent shows. The count restarts at 0 and the extra 0.075 is dropped, so one long
        // frame causes one change, not several.
        curTime += deltaTime;
        if (curTime < intervalTime) return;
        curTime = 0f;
        RandomMatch();
    }

    public virtual void SimulateSuccessState(float deltaTime)
    {
    }

    /// <summary>
    /// Changes the texts and picture only, not the state, so the real opponent's data later
    /// overwrites them.
    /// </summary>
    public void RandomMatch()
    {
        SetText(lvText, "...");
        SetText(rankText, "...");
        SetText(successText, "...");
        int id = GameRandom.Range(1, RandomNameCount + 1);
        // Without the table or the row, the name already on the card stays.
        if (DataManager.ins?.PVP_RandomNameConfig?.GetPVPRandomNameItem(id) is { } row) SetText(nameText, row.name ?? string.Empty);
        SetIcon(iconImage, GameRandom.Range(1, RandomIconCount + 1).ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private static void SetIcon(Image? image, string name)
    {
        if (image == null) return;
        // A picture missing from the atlas leaves the previous one in place, so the card does not
        // go blank.
        if (ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERICON, name) is { } sprite) image.Sprite = sprite;
    }
}
