using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the new-stage popup.</summary>
public sealed class StageUnlockProperties : TablesWindowProperties
{
    /// <summary>The stage just unlocked.</summary>
    public StageData.Template? st;

    /// <summary>What the close button runs; it closes the popup.</summary>
    public Action? closeAction;
}

/// <summary>The popup that announces a stage a victory unlocked: its serial label and its name for this popup.</summary>
public class StageUnlockPop : AWindowController<StageUnlockProperties>
{
    [SerializeField]
    protected Text? m_StageSerialText;

    [SerializeField]
    protected Text? m_StageNameText;

    [SerializeField]
    protected UIButton? m_CloseButton;

    protected override void OnPropertiesSet()
    {
        if (properties.st is { } stage)
        {
            DataManager data = properties.tables;
            m_StageSerialText?.Value = data.Localization(stage.serialName);
            m_StageNameText?.Value = data.Localization(stage.nameS1);
        }

        m_CloseButton.SetClick(OnCloseBtnClick);
    }

    /// <summary>Runs the close action; the popup leaves closing itself to it.</summary>
    public void OnCloseBtnClick() => properties.closeAction?.Invoke();
}
