using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the new-stage popup.</summary>
public sealed class StageUnlockProperties : WindowProperties
{
    public StageData.Template? stageTemplate;
    public Action? onClose;
}

/// <summary>The popup that announces a stage a victory unlocked; closing it hands back to the stage map.</summary>
public class StageUnlockPop : AWindowController<StageUnlockProperties>
{
    [SerializeField]
    protected Text? stageNameText;

    [SerializeField]
    protected UIButton? closeBtn;

    protected override void AddListeners() => closeBtn?.onClick.AddListener(_ => Close());

    protected override void OnPropertiesSet()
    {
        if (stageNameText != null) stageNameText.Value = DataManager.Instance.Localization(properties.stageTemplate?.name ?? string.Empty);
    }

    public void Close()
    {
        Action? closed = properties.onClose;
        UI_Close();
        closed?.Invoke();
    }
}
