using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>The parameter record of the pause menu.</summary>
public class BattleMenuProperties : TablesWindowProperties
{
    static BattleMenuProperties() => ViewConst.RegisterBinder<BattleMenuProperties>(BattleBinding.BindBattle);

    public Func<bool>? getMusic;
    public Action<bool>? setMusic;
    public Func<bool>? getSound;
    public Action<bool>? setSound;
    public Func<bool>? getShake;
    public Action<bool>? setShake;
    public Func<BattleSkillDef[]>? getReward;
    public Action<bool>? setPause;
    public Func<bool>? ShowGameOverView;
    public Action? exit;
}

/// <summary>
/// The pause menu "BattleMenuView": the battle is paused while it is open; it lists the skill cards chosen so far,
/// switches music, sound and vibration, and leads to the quit confirmation.
/// </summary>
public class BattleMenuVC : AWindowController<BattleMenuProperties>, ITablesScreen
{
    public UIListView? rewardListView;
    public SettingToggle? musicT;
    public SettingToggle? soundT;
    public SettingToggle? shakeT;
    public UIButton? closeBtn;
    public UIButton? resumeBtn;
    public UIButton? exitBtn;

    public BattleMenuProperties Current => properties;

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void OnPropertiesSet()
    {
        BattleMenuProperties p = properties;
        p.setPause?.Invoke(true);
        if (p.exit is { } exit && exitBtn is not null) UIButtonClick.SetClick(exitBtn, exit);
        // The close button is the one that resumes play, through UI_Close; resumeBtn below calls
        // Back and so opens the quit confirmation.
        if (closeBtn is not null) UIButtonClick.SetClick(closeBtn, UI_Close);
        if (resumeBtn is not null) UIButtonClick.SetClick(resumeBtn, Back);
        if (musicT?.Button is { } music) UIButtonClick.SetClick(music, OnMusicToggleClick);
        if (soundT?.Button is { } sound) UIButtonClick.SetClick(sound, OnSoundToggleClick);
        if (shakeT?.Button is { } shake) UIButtonClick.SetClick(shake, OnShakeToggleClick);
        // Assigning CurState here only mirrors the stored setting; the setter is not called.
        // Without a getter the toggle keeps the state it had.
        if (p.getMusic is not null && musicT is not null) musicT.CurState = p.getMusic();
        if (p.getSound is not null && soundT is not null) soundT.CurState = p.getSound();
        if (p.getShake is not null && shakeT is not null) shakeT.CurState = p.getShake();
        if (rewardListView is null) return;
        rewardListView.Init();
        // Old rows must go first, because properties can be set again and the keys below restart
        // at "0".
        rewardListView.RemoveAllItems();
        BattleSkillDef[] skills = p.getReward?.Invoke() ?? [];
        // The index serves as the key, so two equal skills still get separate rows "0" and "1".
        for (int i = 0; i < skills.Length; i++) rewardListView.AddItem(i.ToString(CultureInfo.InvariantCulture), customObject: skills[i]);
    }

    /// <summary>Resumes the battle and closes the menu.</summary>
    public override void UI_Close()
    {
        properties.setPause?.Invoke(false);
        base.UI_Close();
    }

    /// <summary>Opens the quit-battle confirmation over the menu; the battle stays paused.</summary>
    public void Back() => GameController.ShowQuitBattleSure();

    public void OnMusicToggleClick() => Flip(musicT, properties.setMusic);

    public void OnSoundToggleClick() => Flip(soundT, properties.setSound);

    public void OnShakeToggleClick() => Flip(shakeT, properties.setShake);

    /// <summary>
    /// The toggle itself holds the current state: it is inverted first and the new value handed on,
    /// so on becomes off and the setter gets false. Without a toggle the setter is not called.
    /// </summary>
    private static void Flip(SettingToggle? toggle, Action<bool>? setter)
    {
        if (toggle is null) return;
        toggle.CurState = !toggle.CurState;
        setter?.Invoke(toggle.CurState);
    }
}

/// <summary>A chosen skill card in the pause menu's list: its name in the menu's language table.</summary>
public class BattleMenuSkillItemView : UIListView.UIListItemViewBase
{
    public Text? nameText;

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (nameText is not null) nameText.Value = item.CustomObject is BattleSkillDef skill ? ScreenTables.Of(this).Localization(skill.name) : string.Empty;
    }
}
