/*
 * Opens the equipment detail window from its template for one generated piece and compares the
 * exact text of two labels. The constructor creates a fresh user, sets the language to English and
 * registers the window's assembly; Detail then generates and acquires a piece, binds the window
 * and shows it. The tests read their label straight after Show, without running a frame, so
 * whatever the label depends on has to be set first.
 */
using Quorvane.Common;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The figures of the equipment detail window built from its template, in English.</summary>
public sealed class EquipDetailFiguresTests : RecordsFixture
{
    private const int ArmorModule = 11;

    public EquipDetailFiguresTests()
    {
        records.NewUser();
        DataManager.Instance.InitLocalization();
        GameConst.DEF_LOCALIZATION = LanguageColumns.English;
        ComponentRegistry.RegisterAssembly(typeof(EquipDetailVC).Assembly);
    }

    private EquipDetailVC Detail(int compId, int level)
    {
        EquipData.CompEntity piece = records.GenerateEquipEntity(compId, level);
        records.AcquireEquipEntity(piece);
        EquipDetailVC detail = TemplateLibrary.LoadTree("Prefabs/UI/EquipDetailView")!
            .Instantiate(UiBuilder.Canvas("detail").Transform).GetComponent<EquipDetailVC>()!;
        var p = new EquipDetailProperties { compEntity = piece, isShowUp = true };
        ViewConst.Bind(null, p);
        detail.Show(p);
        return detail;
    }

    /// <summary>
    /// Digits on both sides of the point count: 1018.182 keeps three decimals, 74.66666 keeps five,
    /// and 330 prints no trailing zeros.
    /// </summary>
    [Theory]
    // Seven significant digits at most, the gain to two decimals.
    [InlineData(100, 1, "Damage per second: 181.8182 (+72.73)")]
    [InlineData(100, 11, "Damage per second: 1018.182 (+72.73)")]
    [InlineData(111, 11, "Damage per second: 74.66666 (+5.33)")]
    [InlineData(101, 1, "Damage per second: 330 (+132)")]
    [InlineData(112, 2, "Damage per second: 25.2 (+7.2)")]
    public void Damage_per_second_shows_at_most_seven_significant_digits(int compId, int level, string shown)
    {
        Assert.Equal(shown, Detail(compId, level).m_AttrDPSValueText!.Value);
    }

    /// <summary>
    /// The held count isn't capped at the need: nine held against four reads 9/4.
    /// </summary>
    [Theory]
    [InlineData(0, "Armor Module 0/4")]
    [InlineData(3, "Armor Module 3/4")]
    [InlineData(9, "Armor Module 9/4")]
    public void The_upgrade_material_reads_as_held_of_needed(int held, string shown)
    {
        records.SetItemCount(ArmorModule, held);

        Assert.Equal(shown, Detail(130, 31).m_UpgradeConsumeMatText!.Value);
    }
}
