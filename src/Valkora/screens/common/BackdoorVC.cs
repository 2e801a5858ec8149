using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Engine;

namespace Valkora.Screens.Common;

/// <summary>
/// The developer console "BackdoorView": a command line that adds the typed number of diamonds, and the battle
/// switches (invincibility, every stage open, more skill cards, the attack multiplier and the two special moves'
/// cooldowns) that the execute button hands to the battles started after it and stores for the next run's window.
/// Only a developer build opens it.
/// </summary>
public class BackdoorVC : AWindowController<BackdoorProperties>
{
    public const string diamond = "itemdiamond ";

    public const string InvincibleKey = "IsInvincible";
    public const string AlwayBattleKey = "IsAlwayBattle";
    public const string ChooseMoreSkillKey = "IsChooseMoreSkill";
    public const string AttackMultipleKey = "AttackMultiple";

    [SerializeField]
    protected InputField? m_CmdInputField;

    [SerializeField]
    protected UIButton? m_ExecuteBtn;

    [SerializeField]
    protected UIButton? m_CloseBtn;

    [SerializeField]
    protected Toggle? m_IsInvincible;

    [SerializeField]
    protected Toggle? m_IsCanAlwaysBattle;

    [SerializeField]
    protected Toggle? m_IsChooseMoreSkill;

    [SerializeField]
    protected InputField? m_AttackMultiple;

    [SerializeField]
    protected InputField? m_UltimateCDInputField;

    [SerializeField]
    protected InputField? m_ShieldCDInputField;

    protected override void OnPropertiesSet()
    {
        m_CloseBtn.SetClick(OnCloseBtnClick);
        m_ExecuteBtn.SetClick(OnExecuteBtnClick);
        ConsoleSwitches switches = DevSwitches.Console;
        m_IsInvincible?.SetIsOnWithoutNotify(StoredOr(InvincibleKey, switches.IsInvincible));
        m_IsCanAlwaysBattle?.SetIsOnWithoutNotify(StoredOr(AlwayBattleKey, switches.IsAlwayBattle));
        m_IsChooseMoreSkill?.SetIsOnWithoutNotify(StoredOr(ChooseMoreSkillKey, switches.IsChooseMoreSkill));
        float multiple = StoredSettings.HasKey(AttackMultipleKey) ? StoredSettings.GetFloat(AttackMultipleKey) : switches.AttackMultiple;
        m_AttackMultiple?.SetTextWithoutNotify(multiple.ToString(CultureInfo.InvariantCulture));
    }

    private static bool StoredOr(string key, bool current) => StoredSettings.HasKey(key) ? StoredSettings.GetInt(key) == 1 : current;

    /// <summary>
    /// Runs the typed number as a diamond command, then hands the cooldowns, the toggles and the multiplier to the
    /// battle and stores the toggles and the multiplier. A multiplier that is not a number leaves it as it was.
    /// </summary>
    public void OnExecuteBtnClick()
    {
        if (!Application.IsDeveloperBuild) return;
        string typed = m_CmdInputField?.Text ?? string.Empty;
        if (typed.Length > 0 && properties.executeCmdFunc is { } execute) execute(diamond + typed);
        ConsoleSwitches switches = DevSwitches.Console;
        if (PositiveWhole(m_UltimateCDInputField) is int ultimate) switches.UltimateCD = ultimate;
        if (PositiveWhole(m_ShieldCDInputField) is int shield) switches.ShieldCD = shield;
        switches.IsInvincible = m_IsInvincible?.IsOn ?? false;
        switches.IsAlwayBattle = m_IsCanAlwaysBattle?.IsOn ?? false;
        switches.IsChooseMoreSkill = m_IsChooseMoreSkill?.IsOn ?? false;
        if (float.TryParse(m_AttackMultiple?.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float multiple) && float.IsFinite(multiple))
        {
            switches.AttackMultiple = multiple;
        }

        StoredSettings.InOneWrite(() =>
        {
            StoredSettings.SetInt(InvincibleKey, switches.IsInvincible ? 1 : 0);
            StoredSettings.SetInt(AlwayBattleKey, switches.IsAlwayBattle ? 1 : 0);
            StoredSettings.SetInt(ChooseMoreSkillKey, switches.IsChooseMoreSkill ? 1 : 0);
            StoredSettings.SetFloat(AttackMultipleKey, switches.AttackMultiple);
        });
    }

    public void OnCloseBtnClick() => UI_Close();

    private static int? PositiveWhole(InputField? field) =>
        int.TryParse(field?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : null;
}
