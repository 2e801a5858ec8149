using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>Parameters of the store sheet: the store and the purchase it asks about.</summary>
public sealed class StoreProperties : WindowProperties
{
    public StoreStandIn? store;
    public StorePurchase? purchase;
}

/// <summary>The stand-in store sheet: the product, its price, Buy and Cancel.</summary>
public class StoreVC : AWindowController<StoreProperties>
{
    [SerializeField]
    protected Text? m_TitleText;

    [SerializeField]
    protected Text? m_PriceText;

    [SerializeField]
    protected Text? m_NoteText;

    [SerializeField]
    protected UIButton? m_BuyBtn;

    [SerializeField]
    protected UIButton? m_CancelBtn;

    protected override void AddListeners()
    {
        m_BuyBtn?.onClick.AddListener(_ => properties.store?.Confirm());
        m_CancelBtn?.onClick.AddListener(_ => properties.store?.Cancel());
    }

    protected override void OnPropertiesSet()
    {
        if (m_TitleText != null) m_TitleText.Value = properties.purchase?.Title ?? string.Empty;
        if (m_PriceText != null) m_PriceText.Value = "$ " + (properties.purchase?.Price ?? string.Empty);
        if (m_NoteText != null) m_NoteText.Value = "Test store: nothing is charged";
    }
}
