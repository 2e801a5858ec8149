using System.Numerics;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>Pieces the developer scenes share.</summary>
public static class DevSceneCamera
{
    /// <summary>The main camera looking straight down on the battle plane, orthographic, over a plain colour.</summary>
    public static Camera TopDown(float height, float halfHeight, Color background)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0, height, 0), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = halfHeight;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>The star field lying flat under the battle plane, behind everything the scene draws.</summary>
    public static SpriteRenderer StarGround(Vector3 position, Vector3 scale, Color tint)
    {
        var ground = new GameObject("stars");
        ground.Transform.SetPositionAndRotation(position, EulerMath.FromEuler(90, 0, 0));
        ground.Transform.LocalScale = scale;
        var stars = ground.AddComponent<SpriteRenderer>();
        stars.Sprite = Sprites.Load("Textures/starfield");
        stars.Color = tint;
        stars.SortingOrder = -100;
        return stars;
    }
}
