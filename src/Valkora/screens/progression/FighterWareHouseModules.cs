using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>Whether the hangar's skin button has been tapped once: its "new" marker shows until then.</summary>
public sealed class FighterWareHouse_UIData : UIDataBase
{
    public bool isUpdClick;

    /// <summary>Raised whenever <see cref="IsUpdClick"/> is set.</summary>
    public Action? OnDataChange;

    public bool IsUpdClick
    {
        get => isUpdClick;
        set
        {
            isUpdClick = value;
            OnDataChange?.Invoke();
        }
    }

    public override void Destroy() => throw new NotImplementedException();
}

/// <summary>Takes the stored tap of the skin button into the data module and stores the first tap.</summary>
public sealed class FighterWareHouse_UIManager : UIManagerBase
{
    // The handler of the session's manager: a later login's manager replaces it rather than adding a second.
    private static readonly EngineLocal<Action?> s_handler = new(resetsWithEngine: true);

    public override void Init()
    {
        UserData? records = DataManager.Instance.userData;
        if (UIDataMaster.Inst.Get<FighterWareHouse_UIData>() is { } data && records is not null)
        {
            data.IsUpdClick = records.corePrstData.isClickFighterWareHouse_Skin;
        }

        if (s_handler.Value is { } old) FighterWareHouseVC.OnClickSkinBtn -= old;
        s_handler.Value = OnSkinButton;
        FighterWareHouseVC.OnClickSkinBtn += s_handler.Value;
    }

    private static void OnSkinButton()
    {
        if (UIDataMaster.Inst.Get<FighterWareHouse_UIData>() is not { isUpdClick: false } data) return;
        data.IsUpdClick = true;
        if (DataManager.Instance.userData is not { } records) return;
        records.corePrstData.isClickFighterWareHouse_Skin = true;
        records.SaveCoreData();
    }

    public override void Destroy() => throw new NotImplementedException();
}

/// <summary>The "new" marker on the hangar's skin button.</summary>
public sealed class FighterWareHouseView_Upd : Behaviour
{
    public GameObject? m_upd;

    private FighterWareHouse_UIData? m_data;

    // The data module is made at login, after the screens are built: before it, there is nothing to listen to yet
    // (no error), and the hangar hands the marker the session's module when it shows.
    protected override void OnEnable() => Listen(UIDataMaster.Inst.Find<FighterWareHouse_UIData>());

    protected override void OnDisable() => Listen(null);

    protected override void OnDestroy() => Listen(null);

    internal void Listen(FighterWareHouse_UIData? data)
    {
        if (ReferenceEquals(data, m_data)) return;
        if (m_data is not null) m_data.OnDataChange -= UpdateView;
        m_data = data;
        if (m_data is not null) m_data.OnDataChange += UpdateView;
    }

    public void UpdateView()
    {
        FighterWareHouse_UIData? data = UIDataMaster.Inst.Get<FighterWareHouse_UIData>();
        m_upd?.SetActive(data is not { isUpdClick: true });
    }
}
