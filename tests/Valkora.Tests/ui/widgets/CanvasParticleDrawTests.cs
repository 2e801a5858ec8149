/*
 * Plays a canvas particle system without a window and checks the mesh that reaches the graphics
 * backend. The host must exist before the canvas and emitter are built, and the counts are read
 * from the last frame that RunFrames drew.
 */
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

public sealed class CanvasParticleDrawTests
{
    [Fact]
    public void Canvas_particles_are_drawn_as_textured_quads_of_their_sprite()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        var rt = UiBuilder.Rect("Sparks", canvas.Transform, new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(0, 0));
        var system = rt.GameObject.AddComponent<ParticleSystem>();
        system.Main.startLifetime = 1f;
        system.Main.startSpeed = 50f;
        system.Main.startSize = 10f;
        system.Emission.rateOverTime = 30f;
        system.Renderer.Sprite = Sprites.Load("Atlases/effects:glow_soft");
        rt.GameObject.AddComponent<CanvasParticle>();
        system.Play();
        host.RunFrames(30);
        Assert.True(system.ParticleCount > 5, $"{system.ParticleCount} particles");
        var graphics = host.Backend.HeadlessGraphics;
        // Each particle is one quad, so two triangles. Equality also shows that nothing else in
        // the scene added mesh triangles.
        Assert.Equal(system.ParticleCount * 2, graphics.MeshTrianglesLastFrame);
        // Around the emitter at the middle of the 720 x 1280 surface, within a second's flight, and sampling the sprite's frame.
        var sprite = system.Renderer.Sprite!;
        Assert.All(graphics.MeshVerticesLastFrame, v =>
        {
            Assert.InRange(v.Position.X, 360 - 60, 360 + 60);
            Assert.InRange(v.Position.Y, 640 - 60, 640 + 60);
            // Multiplying by the texture size turns the UV back into atlas pixels, so sampling a
            // neighbouring sprite would fail. The 0.01 absorbs float rounding.
            Assert.InRange(v.Uv.X * sprite.Texture.Width, sprite.Rect.X - 0.01f, sprite.Rect.Right + 0.01f);
            Assert.InRange(v.Uv.Y * sprite.Texture.Height, sprite.Rect.Y - 0.01f, sprite.Rect.Bottom + 0.01f);
        });
    }
}
