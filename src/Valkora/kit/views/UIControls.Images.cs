/*
 * Builds a 160 by 160 object carrying a DistortionImage, whose noise sprite comes from the
 * resources and may be null.
 */
using System.Numerics;
using Valkora.Kit.Images;

namespace Valkora.Kit;

public static partial class UIControls
{
    public static Valkora.Engine.GameObject CreateDistortionImage(Resources resources)
    {
        var root = CreateUIElementRoot("DistortionImage", new Vector2(160f, 160f));
        root.AddComponent<DistortionImage>().noiseSprite = resources.noiseDefault;
        return root;
    }
}
