using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>The popup layer: popup windows over a darkening background.</summary>
public class WindowParaLayer : Behaviour
{
    [SerializeField]
    protected GameObject? darkenBgObject;

    private readonly List<GameObject> containedScreens = new();

    public GameObject? DarkenBgObject { get => darkenBgObject; set => darkenBgObject = value; }

    public IReadOnlyList<GameObject> ContainedScreens => containedScreens;

    public void AddScreen(Transform screenRectTransform)
    {
        screenRectTransform.SetParent(Transform, false);
        containedScreens.Add(screenRectTransform.GameObject);
    }

    /// <summary>Darkening on while any popup here is still shown.</summary>
    public void RefreshDarken()
    {
        bool anyActive = false;
        foreach (GameObject screen in containedScreens)
        {
            if (IsAlive(screen) && screen.ActiveSelf)
            {
                anyActive = true;
                break;
            }
        }

        if (IsAlive(darkenBgObject)) darkenBgObject.SetActive(anyActive);
    }

    /// <summary>Shows the darkening over every popup shown so far; the new popup then goes over it.</summary>
    public void DarkenBG()
    {
        if (!IsAlive(darkenBgObject)) return;
        darkenBgObject.SetActive(true);
        darkenBgObject.Transform.SetAsLastSibling();
    }

    public void CloseDrakBg()
    {
        if (IsAlive(darkenBgObject)) darkenBgObject.SetActive(false);
    }
}
