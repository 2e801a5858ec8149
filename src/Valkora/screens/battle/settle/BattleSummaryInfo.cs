using System.Globalization;
using System.Numerics;
using Valkora.Engine;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>The settlement's summary: the result bars and an experience bar that runs across every level crossed.</summary>
public class BattleSummaryInfo : Behaviour
{
    public List<Text> requirementTL = new();
    public List<Text> requirementContentTL = new();
    public List<Image> requirementS = new();
    public Text? playerLevelText;

    /// <summary>The player's head icon beside the level.</summary>
    public EditUserInfo_Icon_Loader? m_iconLoader;
    public Text? playerExpText;

    /// <summary>The experience bar; its fill is the bar's value, kept between 0 and 1.</summary>
    public Image? playerExpSlider;

    public string expFmtStr = "{0}/{1}";
    public UICommon.BattleSettleItem[] settleItems = [];
    public List<UICommon.ExpSettleItem> expSettleItems = new();

    public void SetContent(UICommon.BattleSettleItem[] settle, List<UICommon.ExpSettleItem> exp)
    {
        settleItems = settle ?? [];
        expSettleItems = exp ?? new List<UICommon.ExpSettleItem>();
        for (int i = 0; i < requirementContentTL.Count && i < settleItems.Length; i++) requirementContentTL[i].Value = "0%";
        for (int i = 0; i < requirementS.Count && i < settleItems.Length; i++) requirementS[i].FillAmount = settleItems[i].pctValue;
        if (expSettleItems.Count > 0)
        {
            UICommon.ExpSettleItem first = expSettleItems[0];
            ShowExp(first.level, first.expFrom, first.fullExp, Fraction(first.expFrom, first.fullExp));
        }

        m_iconLoader?.Refresh();
    }

    /// <summary>The experience bar at animation position v (0 to 1 across the whole settlement).</summary>
    public void SetExpProcess(float v)
    {
        List<UICommon.ExpSettleItem> items = expSettleItems;
        if (v == 0f || items.Count == 0) return;
        if (MathF.Abs(1f - v) < 0.000001f)
        {
            // The last step lands on the final values, whatever the tween's rounding left before it.
            UICommon.ExpSettleItem last = items[^1];
            ShowExp(last.level, last.expTo, last.fullExp, Fraction(last.expTo, last.fullExp));
            return;
        }

        int k;
        float offset, guard;
        if (v <= items[0].weight)
        {
            k = 0;
            offset = v;
            guard = 0f;
            foreach (UICommon.ExpSettleItem item in items) guard += item.weight;
        }
        else
        {
            float before = items[0].weight;
            k = items.Count - 1;
            guard = 0f;
            for (int i = 1; i < items.Count; i++)
            {
                if (v <= before + items[i].weight || i == items.Count - 1)
                {
                    k = i;
                    guard = before;
                    break;
                }

                before += items[i].weight;
            }

            offset = v - guard;
        }

        UICommon.ExpSettleItem at = items[k];
        if (guard <= 0f || at.weight <= 0f || at.fullExp <= 0) return;
        float value = Fraction(at.expFrom, at.fullExp) + (offset / at.weight * (at.expTo - at.expFrom) / at.fullExp);
        float shown = Math.Clamp(value, 0f, 1f);
        ShowExp(at.level, (long)Math.Round(shown * at.fullExp, MidpointRounding.ToEven), at.fullExp, shown);
    }

    /// <summary>The bar at a position of the window's own animation.</summary>
    public void ApplyAnimProperties(float v) => SetExpProcess(v);

    /// <summary>The window's animation values: the first three percentages run up with x, y and z, the bar with w.</summary>
    public void ApplyAnimProperties(Vector4 valobjX)
    {
        for (int i = 0; i < 3 && i < requirementContentTL.Count && i < settleItems.Length; i++)
        {
            float part = i == 0 ? valobjX.X : i == 1 ? valobjX.Y : valobjX.Z;
            requirementContentTL[i].Value = (settleItems[i].pctValue * part).ToString("P", CultureInfo.InvariantCulture);
        }

        SetExpProcess(valobjX.W);
    }

    /// <summary>The value the bar shows now.</summary>
    public float ExpBarValue => playerExpSlider?.FillAmount ?? 0f;

    private void ShowExp(int level, long exp, long full, float bar)
    {
        if (playerLevelText != null) playerLevelText.Value = level.ToString(CultureInfo.InvariantCulture);
        if (playerExpText != null) playerExpText.Value = string.Format(CultureInfo.InvariantCulture, expFmtStr, exp, full);
        if (playerExpSlider != null) playerExpSlider.FillAmount = bar;
    }

    private static float Fraction(long part, long full) => full <= 0 ? 0f : part / (float)full;
}
