using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Kit.Images;

/// <summary>The plain simple image: draws the sprite it is given, as one quad.</summary>
public class SimpleImage : AbstractSimpleImage
{
    [SerializeField] private Sprite? m_Sprite;

    public override Sprite? activeSprite => m_Sprite;

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (SetPropertyUtil.SetClass(ref m_Sprite, value))
            {
                SetAllDirty();
            }
        }
    }
}
