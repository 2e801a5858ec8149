/*
 * Runs a timed revival offer that ends in one of two callbacks. Enabling the window starts the
 * countdown and Update feeds it through Tick. Expiry and the close button share OnCloseBtnClick,
 * which leads to ShowGameOverView, while the free button leads to FreeRevivalPlayer. Both paths
 * clear isStartCD and close the window before their callback runs.
 */
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Engine;

namespace Valkora.Screens.Battle;

/// <summary>
/// The revival offer "BattleRevivalView": a free revival for a few seconds. Closing the window or letting the
/// countdown run out ends the battle in failure; hiding it always stops the countdown.
/// </summary>
public class BattleRevivalVC : AWindowController<BattleRevivalProperties>
{
    public Image? m_WaitCDProgress;
    public Text? m_CDText;
    public UIButton? m_CloseBtn;
    public UIButton? m_FreeBtn;

    public float curCDTime;
    public float curDeltaTime;
    public float totalCDTime = 5f;
    public bool isStartCD;

    protected override void AddListeners()
    {
        m_CloseBtn?.onClick.AddListener(_ => OnCloseBtnClick());
        m_FreeBtn?.onClick.AddListener(_ => OnFreeBtnClick());
    }

    protected override void OnPropertiesSet() => m_FreeBtn?.GameObject.SetActive(true);

    protected override void OnEnable() => StartCountdown();

    /// <summary>Starts the countdown from the whole offer.</summary>
    public void StartCountdown()
    {
        curCDTime = totalCDTime;
        curDeltaTime = 0f;
        if (m_WaitCDProgress != null) m_WaitCDProgress.FillAmount = 1f;
        if (m_CDText != null) m_CDText.Value = ((int)MathF.Floor(curCDTime)).ToString(CultureInfo.InvariantCulture);
        isStartCD = true;
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of the countdown on the scaled frame time.</summary>
    public void Tick(float dt)
    {
        if (!isStartCD) return;
        curCDTime -= dt;
        // The ring empties once per second, not once per offer, and is drawn from the time before
        // this frame is added. With frames of 0.25 s it shows 1, 0.75, 0.5, 0.25, then 1 again.
        if (m_WaitCDProgress != null) m_WaitCDProgress.FillAmount = 1f - curDeltaTime;
        curDeltaTime += dt;
        if (curDeltaTime >= 1f)
        {
            // Subtracting 1 rather than zeroing carries the remainder over, so the seconds do not
            // drift.
            curDeltaTime -= 1f;
            if (m_CDText != null) m_CDText.Value = ((int)MathF.Ceiling(curCDTime)).ToString(CultureInfo.InvariantCulture);
        }

        if (curCDTime > 0f) return;
        AppMain.SendAllAFandTDandGaEvent("PlayerBattlefieldLevel_" + Context());
        OnCloseBtnClick();
    }

    protected override void WhileHiding() => isStartCD = false;

    public void OnCloseBtnClick()
    {
        isStartCD = false;
        Close();
        properties.ShowGameOverView?.Invoke();
    }

    public void OnFreeBtnClick()
    {
        AppMain.SendAllAFandTDandGaEvent("PlayerLookISRebirthBattlefieldLevel_" + Context());
        OnAdVideoComplete(true);
    }

    public void OnAdVideoComplete(bool result)
    {
        // A false result lets the countdown go on from the time left, without a restart.
        // OnFreeBtnClick passes true directly.
        if (!result)
        {
            isStartCD = true;
            return;
        }

        isStartCD = false;
        Close();
        properties.FreeRevivalPlayer?.Invoke();
    }

    private void Close()
    {
        // A window the UI frame does not know cannot be closed by its id, so it closes itself.
        if (AppMain.UI is { } frame && frame.IsScreenRegistered(ScreenId)) frame.CloseWindow(ScreenId);
        else UI_Close();
    }

    /// <summary>
    /// Scene and wave are joined without a separator: scene 2 and wave 5 end in "_Scene_25".
    /// </summary>
    private static string Context() => AppMain.CurrLevel + "_PlayerLV_" + AppMain.UserLV + "_Scene_" + AppMain.NewScene + AppMain.Wave;
}
