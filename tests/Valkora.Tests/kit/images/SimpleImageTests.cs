/*
 * Checks the mesh, native size, texture choice and shader inputs of DistortionImage on a headless
 * host. Each test creates its host first, then builds an image through the Image helper and, where
 * it needs one, a blank sprite through SpriteOf. Geometry is read through the Mesh property, which
 * builds again only after a setter has marked the image. Material values are checked after a frame
 * has run, and the last test follows them from the properties to the material and on to the
 * recorded draw.
 */
using System.Numerics;
using Valkora.Engine;
using Valkora.Kit.Images;

namespace Valkora.Tests.Kit.Images;

public sealed class SimpleImageTests
{
    // Counts mesh builds, so that a setter that marks nothing can be told from one that does.
    private sealed class CountingImage : DistortionImage
    {
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            base.OnPopulateMesh(vh);
        }
    }

    /// <summary>
    /// The pixels keep their default value, since the tests compare sizes, uvs and identity but not
    /// colours. The rect covers the whole texture, so the uvs of such a sprite run from 0 to 1 on
    /// both axes.
    /// </summary>
    private static Sprite SpriteOf(int width, int height, float pixelsPerUnit = 100f)
    {
        var pixels = new Color32[width * height];
        var texture = Texture2D.FromPixels($"{width}x{height}", width, height, pixels);
        return new Sprite(texture.Name, texture, new RectF(0, 0, width, height), null, pixelsPerUnit);
    }

    /// <summary>
    /// Pivot and size are set before the component is added, so it meets a rect that has its final
    /// values. The cast relies on CreateUI giving the object a RectTransform.
    /// </summary>
    private static T Image<T>(float width, float height, Vector2 pivot, Transform? parent = null)
        where T : Component, new()
    {
        GameObject go = GameObject.CreateUI("image", parent);
        var rt = (RectTransform)go.Transform;
        rt.Pivot = pivot;
        rt.SizeDelta = new Vector2(width, height);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The lower left corner is minus the pivot times the fitted size. A 200x100 sprite in a
    /// 100x100 rect is fitted to 100x50, so pivot y 0.5 gives -25 to 25, 0 gives 0 to 50 and 1
    /// gives -50 to 0.
    /// </summary>
    [Theory]
    // sprite w, h; rect w, h; pivot; preserve -> quad x0, y0, x1, y1 (local to the pivot)
    [InlineData(200, 100, 100, 100, 0.5f, 0.5f, true, -50, -25, 50, 25)] // wide sprite, square rect: full width, half height, centred
    [InlineData(200, 100, 100, 100, 0.5f, 0f, true, -50, 0, 50, 50)] // pivot at the bottom: the quad sits at the bottom
    [InlineData(200, 100, 100, 100, 0.5f, 1f, true, -50, -50, 50, 0)]
    [InlineData(100, 200, 100, 100, 0.5f, 0.5f, true, -25, -50, 25, 50)] // tall sprite: full height, half width
    [InlineData(100, 200, 100, 100, 0f, 0.5f, true, 0, -50, 50, 50)]
    [InlineData(100, 100, 300, 100, 0.5f, 0.5f, true, -50, -50, 50, 50)] // square sprite, wide rect
    [InlineData(200, 100, 100, 100, 0.5f, 0.5f, false, -50, -50, 50, 50)] // without the switch: the whole rect
    public void The_quad_keeps_the_sprites_aspect_placed_by_the_pivot(
        int sw, int sh, float rw, float rh, float px, float py, bool preserve, float x0, float y0, float x1, float y1)
    {
        using var host = HeadlessHost.Create();
        var image = Image<DistortionImage>(rw, rh, new Vector2(px, py));
        image.sprite = SpriteOf(sw, sh);
        image.preserveAspect = preserve;
        VertexHelper mesh = image.Mesh;
        // One quad: four shared corners, and six indices for its two triangles.
        Assert.Equal(4, mesh.CurrentVertCount);
        Assert.Equal(6, mesh.CurrentIndexCount);
        // Corners in order: bottom left, top left, top right, bottom right, with the sprite's uv corners.
        Vector3[] expected = [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)];
        Vector2[] uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i], mesh.GetVertex(i).Position);
            Assert.Equal(uvs[i], mesh.GetVertex(i).Uv0);
        }
    }

    [Fact]
    public void The_quad_of_an_atlas_sprite_samples_its_own_part_of_the_texture()
    {
        using var host = HeadlessHost.Create();
        var texture = Texture2D.FromPixels("atlas", 200, 100, new Color32[200 * 100]);
        var image = Image<DistortionImage>(10, 10, new Vector2(0.5f, 0.5f));
        // The rect's y counts from the top of the texture while v counts from the bottom. So u
        // runs from 50/200 = 0.25 to 150/200 = 0.75, and v from 1 - 25/100 = 0.75 to 1.
        image.sprite = new Sprite("cell", texture, new RectF(50, 0, 100, 25));
        VertexHelper mesh = image.Mesh;
        // Vertices 0 and 2 are opposite corners, bottom left and top right, so these two fix the
        // whole uv rectangle.
        Assert.Equal(new Vector2(0.25f, 0.75f), mesh.GetVertex(0).Uv0);
        Assert.Equal(new Vector2(0.75f, 1f), mesh.GetVertex(2).Uv0);
    }

    /// <summary>
    /// The size is the pixel size divided by spritePpu / canvasPpu. In the last row that ratio is
    /// 100 / 200 = 0.5, so 128x64 pixels become 256x128 units.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 128, 64, 64, 32)] // 200 pixels per unit on a canvas of 100: half the pixel size
    [InlineData(100f, 100f, 128, 64, 128, 64)]
    [InlineData(100f, 200f, 128, 64, 256, 128)]
    public void Native_size_is_the_pixel_size_over_the_pixels_per_unit(float spritePpu, float canvasPpu, int sw, int sh, float w, float h)
    {
        using var host = HeadlessHost.Create();
        var canvas = GameObject.CreateUI("canvas").AddComponent<Canvas>();
        canvas.ReferencePixelsPerUnit = canvasPpu;
        // The image must be a child of the canvas, because the ratio uses that canvas's
        // ReferencePixelsPerUnit.
        var image = Image<DistortionImage>(10, 10, new Vector2(0.5f, 0.5f), canvas.Transform);
        var rt = image.RectTransform;
        // The anchors start apart, so that a call which does nothing can be told from one that
        // brings them together.
        rt.AnchorMin = new Vector2(0.2f, 0.3f);
        rt.AnchorMax = new Vector2(0.8f, 0.9f);
        image.SetNativeSize(); // no sprite: nothing
        Assert.Equal(new Vector2(0.8f, 0.9f), rt.AnchorMax);

        image.sprite = SpriteOf(sw, sh, spritePpu);
        Assert.Equal(spritePpu / canvasPpu, image.pixelsPerUnit);
        image.SetNativeSize();
        // With both anchors at one point SizeDelta is the size itself; with anchors apart it would
        // be added to a share of the parent's size.
        Assert.Equal(rt.AnchorMin, rt.AnchorMax);
        Assert.Equal(new Vector2(w, h), rt.SizeDelta);
    }

    [Fact]
    public void Setting_what_is_set_already_marks_nothing_for_rebuilding()
    {
        using var host = HeadlessHost.Create();
        var image = Image<CountingImage>(100, 100, new Vector2(0.5f, 0.5f));
        Sprite sprite = SpriteOf(20, 10), noise = SpriteOf(8, 8);
        image.sprite = sprite;
        image.noiseSprite = noise;
        image.preserveAspect = true;
        // This read builds the mesh for all the changes above, so the count taken next is a
        // settled baseline.
        _ = image.Mesh;
        int builds = image.Builds;

        image.sprite = sprite;
        image.noiseSprite = noise;
        // This property and noiseStrength below were not set before, so the test relies on null
        // and (0.01, 0.01) being their starting values. Another default would count as a change
        // and raise the build count.
        image.maskSprite = null;
        image.preserveAspect = true;
        image.noiseStrength = new Vector2(0.01f, 0.01f);
        _ = image.Mesh;
        Assert.Equal(builds, image.Builds);

        // Each real change gets its own read of Mesh, since two changes before one read could
        // share a single build.
        image.maskSprite = noise;
        _ = image.Mesh;
        Assert.Equal(builds + 1, image.Builds);
        image.preserveAspect = false;
        _ = image.Mesh;
        Assert.Equal(builds + 2, image.Builds);
    }

    [Fact]
    public void Without_a_sprite_the_image_is_a_plain_quad_of_the_materials_texture_or_white()
    {
        using var host = HeadlessHost.Create();
        var image = Image<DistortionImage>(40, 20, new Vector2(0.5f, 0.5f));
        Assert.Equal(4, image.Mesh.CurrentVertCount);
        // A 40x20 rect with a centred pivot has its lower left corner at (-20, -10).
        Assert.Equal(new Vector3(-20, -10, 0), image.Mesh.GetVertex(0).Position);
        Assert.Same(Sprite.White.Texture, image.MainTexture);

        var material = new Material("plain");
        Texture2D main = Texture2D.FromPixels("main", 2, 2, new Color32[4]);
        material.MainTexture = main;
        image.material = material;
        Assert.Same(main, image.MainTexture);

        Sprite sprite = SpriteOf(4, 4);
        // The material with its own main texture is still set here, so this shows that the
        // sprite's texture goes before it.
        image.sprite = sprite;
        Assert.Same(sprite.Texture, image.MainTexture);
    }

    [Fact]
    public void The_distortion_material_comes_from_its_shader_and_receives_every_setting()
    {
        using var host = HeadlessHost.Create();
        var canvas = GameObject.CreateUI("canvas").AddComponent<Canvas>();
        var image = Image<DistortionImage>(100, 100, new Vector2(0.5f, 0.5f), canvas.Transform);
        Sprite noise = SpriteOf(8, 8), mask = SpriteOf(4, 4);
        image.sprite = SpriteOf(16, 16);
        image.noiseSprite = noise;
        image.noiseTiling = new Vector2(2, 3);
        image.noiseOffset = new Vector2(0.25f, 0.5f);
        image.noiseStrength = new Vector2(0.05f, 0.02f);
        image.animationHeatTime = 1.5f;
        image.useMask = true;
        image.maskSprite = mask;
        image.maskAlphaInvert = true;
        image.showSourceSprite = false;

        Material material = image.defaultMaterial!;
        // The second read must give the same object, because the checks below keep this reference
        // while later frames update the material.
        Assert.Same(material, image.defaultMaterial);
        Assert.Equal("UI/Distortion", material.Shader!.Name);
        host.RunFrames(1);

        Assert.Equal(1.5f, material.GetFloat("_HeatTime"));
        // The one noiseStrength vector is split into two floats, x and y.
        Assert.Equal(0.05f, material.GetFloat("_StrengthX"));
        Assert.Equal(0.02f, material.GetFloat("_StrengthY"));
        Assert.Equal(new Vector2(2, 3), material.GetTextureScale("_NoiseTex"));
        Assert.Equal(new Vector2(0.25f, 0.5f), material.GetTextureOffset("_NoiseTex"));
        Assert.Same(noise.Texture, material.GetTexture("_NoiseTex"));
        Assert.Same(mask.Texture, material.GetTexture("_MaskTex"));
        // The mask switch reaches the material both as a float and as a keyword, and the two must
        // agree; showSourceSprite is passed on the same way.
        Assert.Equal(1f, material.GetFloat("_UseMask"));
        Assert.True(material.IsKeywordEnabled("USE_MASK"));
        Assert.Equal(0f, material.GetFloat("_ShowSourceTex"));
        Assert.False(material.IsKeywordEnabled("SHOW_SOURCE_TEX"));
        Assert.Equal(1f, material.GetFloat("_MaskAlphaInvert"));

        // The frame drew the image through the shader with those inputs.
        var draw = Assert.Single(host.Backend.HeadlessGraphics.ShadedDrawsLastFrame);
        Assert.Equal(material.Shader.Handle, draw.Shader);
        Assert.Equal(image.sprite!.Texture.Handle, draw.Texture);
        // The draw counts six vertices where the mesh has four, matching the six indices.
        Assert.Equal(6, draw.Vertices);
        Assert.Equal(noise.Texture.Handle, draw.Textures["_NoiseTex"]);
        // Tiling and offset travel as one vector: x and y hold the tiling, z and w the offset.
        Assert.Equal(new Vector4(2, 3, 0.25f, 0.5f), draw.Vectors["_NoiseTex_ST"]);
        Assert.Equal(1.5f, draw.Floats["_HeatTime"]);

        // Both switches are flipped on the same material to show that a keyword is also turned off
        // again, and that the change arrives with the next frame.
        image.useMask = false;
        image.showSourceSprite = true;
        host.RunFrames(1);
        Assert.False(material.IsKeywordEnabled("USE_MASK"));
        Assert.True(material.IsKeywordEnabled("SHOW_SOURCE_TEX"));
        // The list is read again, as the draw held above belongs to the earlier frame.
        Assert.Equal(0f, host.Backend.HeadlessGraphics.ShadedDrawsLastFrame.Single().Floats["_UseMask"]);
    }
}
