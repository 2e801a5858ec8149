/*
 * Connects the window's buttons and labels to the offerwall passed in its properties. Clicks look
 * the offerwall up when they happen, and do nothing if it is null.
 */
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>The stand-in offerwall: three partner offers, each completed by its button, and a close button.</summary>
public class OfferwallVC : AWindowController<OfferwallProperties>
{
    [SerializeField]
    protected UIButton? m_CloseBtn;

    [SerializeField]
    protected UIButton[] m_OfferBtns = [];

    [SerializeField]
    protected Text[] m_OfferTexts = [];

    protected override void AddListeners()
    {
        m_CloseBtn?.onClick.AddListener(_ => properties.offerwall?.Dismiss());
        for (int i = 0; i < m_OfferBtns.Length; i++)
        {
            // Lambdas share the loop variable, so without this copy three buttons would all pass
            // 3.
            int offer = i;
            m_OfferBtns[i].onClick.AddListener(_ =>
            {
                if (offer < OfferwallStandIn.Offers.Count) properties.offerwall?.Complete(offer);
            });
        }
    }

    protected override void OnPropertiesSet()
    {
        // Stops at the shorter of labels and offers, leaving surplus labels untouched.
        for (int i = 0; i < m_OfferTexts.Length && i < OfferwallStandIn.Offers.Count; i++)
        {
            var (text, diamonds) = OfferwallStandIn.Offers[i];
            m_OfferTexts[i].Value = text + ": " + diamonds + " diamonds";
        }
    }
}
