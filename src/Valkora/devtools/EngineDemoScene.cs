using System.Numerics;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// A developer scene showing the engine's pieces working together: templates with sprites and colliders that
/// flash on contact, a ship flying a Bezier path with a trail, tweens, a line, particles and a UI label.
/// The battle plane is x/z, seen from above.
/// </summary>
public static class EngineDemoScene
{
    public const string SceneName = "engine-demo";

    public static void Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(EngineDemoScene).Assembly);
        SceneManager.RegisterScene(SceneName, _ => Build());
    }

    /// <summary>Builds the scene's objects in the active scene; returns the path follower (tests watch it).</summary>
    public static DemoPathFollower Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 20, 0);
        cameraObject.Transform.Rotation = EulerMath.FromEuler(90, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 8f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.03f, 0.04f, 0.1f, 1f);

        DevSceneCamera.StarGround(new Vector3(0, -1, 0), new Vector3(3.5f, 5f, 1f), Color.White);

        // Two ships from one template sweep across each other: their colliders flash while they touch.
        var template = TemplateLibrary.LoadTree("Prefabs/Demo/demo_ship");
        if (template is not null)
        {
            var left = template.Instantiate();
            left.Transform.Position = new Vector3(-3, 0, 2);
            left.Transform.TweenPosition(new Vector3(3, 0, 2), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            var right = template.Instantiate();
            right.Transform.Position = new Vector3(3, 0, 2);
            right.GetComponent<SpriteRenderer>()!.SpritePath = "Atlases/units:enemy_03";
            right.Transform.TweenPosition(new Vector3(-3, 0, 2), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        // A fighter following a closed Bezier path, leaving a trail.
        var anchors = new[] { new Vector3(-3.5f, 0, -5), new Vector3(0, 0, -2), new Vector3(3.5f, 0, -5), new Vector3(0, 0, -7.5f) };
        var path = new VertexPath(BezierPath.ThroughAnchors(anchors, closed: true), 0.05f, null, Vector3.UnitY);
        var fighter = new GameObject("fighter");
        var fighterSprite = fighter.AddComponent<SpriteRenderer>();
        fighterSprite.Sprite = Sprites.Load("Atlases/units:player_01_a");
        fighterSprite.SortingOrder = 5;
        var trail = fighter.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.5f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(0.3f, 0.8f, 1f, 0.9f);
        trail.EndColor = new Color(0.3f, 0.8f, 1f, 0f);
        var follower = fighter.AddComponent<DemoPathFollower>();
        follower.Path = path;
        follower.Speed = 4f;

        // A boss breathing in and out.
        var boss = new GameObject("boss");
        boss.Transform.Position = new Vector3(0, 0, 5f);
        boss.Transform.Rotation = EulerMath.FromEuler(90, 0, 0);
        boss.AddComponent<SpriteRenderer>().Sprite = Sprites.Load("Atlases/units:boss_01");
        boss.Transform.LocalScale = new Vector3(0.6f);
        boss.Transform.TweenScale(0.72f, 0.8f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        // A zigzag link line between two drones.
        var line = new GameObject("link").AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        var zig = new Vector3[9];
        for (int i = 0; i < zig.Length; i++) zig[i] = new Vector3(-3.5f + i * 7f / (zig.Length - 1), 0, 0.2f + (i % 2 == 0 ? 0f : 0.5f));
        line.PositionCount = zig.Length;
        line.SetPositions(zig);
        line.StartWidth = line.EndWidth = 0.12f;
        line.StartColor = new Color(0.6f, 0.4f, 1f, 1f);
        line.EndColor = new Color(0.2f, 1f, 0.7f, 1f);

        // Sparks.
        var sparks = new GameObject("sparks");
        sparks.Transform.Position = new Vector3(0, 0, 5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Main.startLifetime = 1.2f;
        ps.Main.startSpeed = 3f;
        ps.Main.startSize = 0.35f;
        ps.Main.startColor = new Color(1f, 0.75f, 0.3f, 1f);
        ps.Emission.rateOverTime = 40f;
        ps.Shape.shapeType = ParticleSystemShapeType.Circle;
        ps.Shape.radius = 0.5f;
        ps.ColorOverLifetime.enabled = true;
        ps.ColorOverLifetime.from = new Color(1f, 0.9f, 0.4f, 1f);
        ps.ColorOverLifetime.to = new Color(1f, 0.2f, 0.1f, 0f);
        ps.Renderer.Sprite = Sprites.Load("Atlases/effects:glow_soft");
        ps.Play();

        // A label on a UI canvas over the world.
        var canvas = UiBuilder.Canvas("demo canvas");
        var label = UiBuilder.Text("title", canvas.Transform, "Engine demo", 44, new Vector2(600, 70), new Vector2(0, 560));
        label.Color = new Color(0.6f, 0.9f, 1f, 1f);
        return follower;
    }
}

/// <summary>Moves its object along a sampled path at a fixed speed, facing the way it flies.</summary>
public sealed class DemoPathFollower : Behaviour
{
    public VertexPath? Path;
    public float Speed = 1f;
    public float Travelled;

    protected override void Update()
    {
        if (Path is null) return;
        Travelled += Speed * Time.DeltaTime;
        Transform.Position = Path.GetPointAtDistance(Travelled, EndOfPathInstruction.Loop);
        // Sprites lie flat on the battle plane: the nose (sprite top) follows the direction of travel.
        var dir = Path.GetDirectionAtDistance(Travelled, EndOfPathInstruction.Loop);
        Transform.Rotation = EulerMath.LookRotation(-Vector3.UnitY, dir);
    }
}
