using System.Numerics;
using Tumblefen.Engine.Hosting;
using Tumblefen.Engine.Interface;
using Tumblefen.Engine.Physics;
using Tumblefen.Engine.Raylib;
using Tumblefen.Engine.Rendering;
using Tumblefen.Engine.Scenes;
using static Raylib_cs.Raylib;
using Tumblefen.Tests;
using EngineColor = Tumblefen.Engine.Mathematics.Color;

namespace Tumblefen.Engine.Tests.Rendering;

/// <summary>
/// Draws one frame in a hidden 900x700 window and reads pixels back. Needs a display (run under xvfb-run); without one
/// these tests are reported as skipped. The canvas sits at x 253..646 of the window; looking along +z, world +x is on the left.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class RaylibRenderTests(RenderTestWindow window)
{
    private readonly RenderTestWindow _window = window;

    private static readonly EngineColor SkyTop = new(0.2f, 0.4f, 0.8f);
    private static readonly EngineColor SkyBottom = new(0.6f, 0.8f, 1f);
    private static readonly EngineColor Fog = new(0.9f, 0.5f, 0.1f);
    private static readonly EngineColor Red = EngineColor.FromHex(0xC02020);
    private static readonly EngineColor Blue = EngineColor.FromHex(0x2040C0);

    [DisplayFact]
    public void Render_LetterboxedFrame_ShowsSkyBarsSurfacesFogAndPanels()
    {

        var pixels = Render(scene =>
        {
            var settings = scene.RenderSettings;
            settings.SkyTopColor = SkyTop;
            settings.SkyColor = SkyBottom;
            settings.FogColor = Fog;
            settings.FogStart = 20f;
            settings.FogEnd = 50f;
            settings.AmbientColor = new EngineColor(0.1f, 0.1f, 0.1f);
            scene.CreateObject("Camera").AddComponent<Camera>();
            var sun = scene.CreateObject("Sun");
            sun.AddComponent<DirectionalLight>().Color = EngineColor.White;
            sun.Transform.LookAt(Vector3.UnitX, Vector3.UnitY);

            AddBox(scene, Vector3.One, new Vector3(0f, 0f, 5f), new Material("Red", Red) { Unlit = true });
            AddBox(scene, new Vector3(0.3f, 0.3f, 0.1f), new Vector3(0f, -0.2f, 3f), new Material("Glass", EngineColor.White.WithAlpha(0.5f)) { Unlit = true });
            AddBox(scene, new Vector3(8f), new Vector3(0f, 8f, 60f), new Material("Far", EngineColor.White) { Unlit = true });
            var sphere = scene.CreateObject("Ball").AddComponent<MeshRenderer>();
            sphere.Mesh = MeshFactory.Sphere(0.5f);
            sphere.Material = new Material("Ball", EngineColor.White) { Shininess = 0f };
            sphere.Transform.Position = new Vector3(0f, -1.5f, 6f);

            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var strip = canvas.CreateChild("Strip").AddComponent<RectTransform>();
            strip.AnchorMin = new Vector2(0f, 1f);
            strip.AnchorMax = Vector2.One;
            strip.Pivot = new Vector2(0.5f, 1f);
            strip.SizeDelta = new Vector2(0f, 200f);
            strip.SceneObject.AddComponent<Image>().Color = new EngineColor(0f, 1f, 0f);
        });

        AssertColor((0, 0, 0), pixels(100, 350), "left bar");
        AssertColor((0, 0, 0), pixels(800, 350), "right bar");
        AssertColor(Bytes(SkyTop), pixels(449, 2), "sky at the top", tolerance: 3);
        AssertColor(Bytes(Red), pixels(449, 330), "unlit box, unfogged");
        AssertColor(((255 + 192) / 2, (255 + 32) / 2, (255 + 32) / 2), pixels(449, 395), "half-transparent box over it", tolerance: 2);
        AssertColor(Bytes(Fog), pixels(449, 260), "box beyond the fog's end");
        AssertColor((0, 255, 0), pixels(449, 660), "panel");
        // The light travels along +x, so the ball's -x side (on the right of the picture) is lit and the other only ambient.
        var lit = pixels(475, 518);
        var shaded = pixels(423, 518);
        Assert.True(lit.R > 100 && shaded.R < 40, $"lit side {lit}, shaded side {shaded}");
    }

    // The sun shines straight down: the ground right under a box is in its shadow, the ground beside it is lit.
    [DisplayFact]
    public void Render_SunShadow_DarkensTheGroundUnderABox_AndNotBesideIt()
    {
        var pixels = Render(SunOverBox);

        var under = pixels(449, 518);
        var beside = pixels(372, 518);
        Assert.True(beside.R > 200 && under.R < 60, $"shadowed ground {under}, lit ground {beside}");
    }

    [DisplayFact]
    public void Render_ShadowsOff_LightsTheGroundUnderABoxLikeTheGroundBesideIt()
    {
        var pixels = Render(SunOverBox, shadows: false);

        var under = pixels(449, 518);
        var beside = pixels(372, 518);
        Assert.True(under.R > 200, $"ground under the box {under}, beside it {beside}");
        AssertColor(beside, under, "ground under the box", tolerance: 3);
    }

    private static void SunOverBox(Scene scene)
    {
        scene.RenderSettings.AmbientColor = new EngineColor(0.1f, 0.1f, 0.1f);
        scene.RenderSettings.FogStart = 100f;
        scene.RenderSettings.FogEnd = 200f;
        scene.CreateObject("Camera").AddComponent<Camera>();
        var sun = scene.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>().Color = EngineColor.White;
        sun.Transform.LookAt(-Vector3.UnitY, Vector3.UnitZ);
        AddBox(scene, new Vector3(12f, 1f, 12f), new Vector3(0f, -2f, 8f), new Material("Ground", EngineColor.White) { Shininess = 0f });
        AddBox(scene, new Vector3(0.6f, 0.6f, 0.6f), new Vector3(0f, -0.5f, 6f), new Material("Caster", Blue) { Shininess = 0f });
    }

    // A fill stretched over the canvas in front of a red box: only an opaque, square-cornered one over all of it hides the
    // 3D view, which is then not drawn at all (its box is never uploaded); through any other the world shows as before.
    [DisplayTheory]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(1f, 100f, 0f, true)]
    [InlineData(1f, 0f, 300f, true)]
    public void Render_FillOverTheCanvas_HidesTheWorldOnlyWhenOpaqueAndWhole(float alpha, float inset, float cornerRadius, bool worldShows)
    {
        MeshRenderer? box = null;
        var pixels = Render(scene =>
        {
            // One colour from the top of the sky down through the horizon.
            scene.RenderSettings.SkyTopColor = SkyTop;
            scene.RenderSettings.SkyColor = SkyTop;
            scene.RenderSettings.FogColor = SkyTop;
            scene.CreateObject("Camera").AddComponent<Camera>();
            box = AddBox(scene, Vector3.One, new Vector3(0f, 0f, 5f), new Material("Red", Red) { Unlit = true });
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var fill = canvas.CreateChild("Fill").AddComponent<RectTransform>().Stretch(inset);
            var image = fill.SceneObject.AddComponent<Image>();
            image.Color = Blue.WithAlpha(alpha);
            image.CornerRadius = cornerRadius;
        });

        Assert.Equal(worldShows, box!.Mesh!.DeviceHandle is not null);
        var sky = Bytes(SkyTop);
        // What a spot shows: the fill over what lies behind it, or, where the fill does not reach, only that.
        (int R, int G, int B) Seen((int R, int G, int B) behind, bool filled) =>
            !filled ? behind : alpha >= 1f ? Bytes(Blue) : ((Bytes(Blue).R + behind.R) / 2, (Bytes(Blue).G + behind.G) / 2, (Bytes(Blue).B + behind.B) / 2);
        AssertColor(Seen(Bytes(Red), filled: true), pixels(449, 350), "the box behind the fill", tolerance: 2);
        AssertColor(Seen(sky, filled: inset == 0f), pixels(258, 350), "the canvas's left edge", tolerance: 3);
        AssertColor(Seen(sky, filled: inset == 0f && cornerRadius == 0f), pixels(254, 1), "the canvas's top left corner", tolerance: 3);
    }

    [DisplayFact]
    public void Render_WithoutCamera_DrawsSkyOnly_AndSavesWhereAsked()
    {

        var pixels = Render(scene =>
        {
            scene.RenderSettings.SkyTopColor = SkyTop;
            scene.RenderSettings.SkyColor = SkyBottom;
            AddBox(scene, Vector3.One, Vector3.Zero, new Material("Unseen", Red));
        });

        AssertColor(Bytes(SkyBottom), pixels(449, 698), "sky at the bottom", tolerance: 3);
        AssertColor(Bytes(EngineColor.Lerp(SkyTop, SkyBottom, 0.5f)), pixels(449, 350), "sky halfway", tolerance: 3);
    }

    [DisplayFact]
    public void Render_Particles_DrawAsSoftAlphaBlendedPuffs_DepthTestedAndFogged()
    {

        var pixels = Render(scene =>
        {
            var settings = scene.RenderSettings;
            settings.SkyTopColor = SkyTop;
            settings.SkyColor = SkyBottom;
            settings.FogColor = Fog;
            settings.FogStart = 20f;
            settings.FogEnd = 50f;
            scene.CreateObject("Camera").AddComponent<Camera>();
            AddPuff(scene, new Vector3(0f, 0f, 5f), 1f);
            AddBox(scene, new Vector3(1f, 0.8f, 1f), new Vector3(0f, 1.6f, 5f), new Material("Blue", Blue) { Unlit = true });
            AddPuff(scene, new Vector3(0f, 2.56f, 8f), 1.5f);
            AddPuff(scene, new Vector3(0f, -14f, 60f), 6f);
        });

        // The near puff is 1 unit across at depth 5: a radius of 67 px around the canvas centre.
        AssertColor(Bytes(Red), pixels(449, 350), "puff centre", tolerance: 10);
        var halfway = pixels(449, 384);
        var sky = pixels(449 + 90, 384);
        Assert.True(Between(Bytes(Red), sky, halfway),
            $"half a radius out the puff is a blend of red {Bytes(Red)} over the sky {sky}, got {halfway}");
        AssertColor(Bytes(Blue), pixels(449, 111), "box in front of a puff");
        AssertColor(Bytes(Fog), pixels(449, 507), "puff beyond the fog's end", tolerance: 10);
    }

    [DisplayFact]
    public void Render_SkinnedMesh_DrawsTheLatestBlendOfItsShapes()
    {
        SkinnedMeshRenderer renderer = null!;
        // Three weights: the first upload, its first change (the copy turns dynamic), and an update of that copy.
        float[] weights = [20f, 80f, 50f];

        var pixels = Render(scene =>
        {
            scene.RenderSettings.SkyTopColor = SkyTop;
            scene.RenderSettings.SkyColor = SkyBottom;
            scene.CreateObject("Camera").AddComponent<Camera>();
            renderer = scene.CreateObject("Squashed").AddComponent<SkinnedMeshRenderer>();
            renderer.Mesh = MeshFactory.Box(new Vector3(1f, 2f, 1f));
            renderer.Material = new Material("Red", Red) { Unlit = true };
            renderer.Transform.Position = new Vector3(0f, 0f, 5f);
            var flatten = new Vector3[renderer.Mesh.VertexCount];
            for (int v = 0; v < flatten.Length; v++) flatten[v] = new Vector3(0f, -renderer.Mesh.Positions[v].Y, 0f);
            renderer.AddBlendShape("Flatten", flatten, new Vector3[flatten.Length]);
        }, weights.Length, frame => renderer.SetBlendShapeWeight(0, weights[frame]));

        // At weight 50 the front face spans y -0.5..0.5 at depth 4.5: rows 275..425.
        AssertColor(Bytes(Red), pixels(449, 300), "inside the half-height box");
        AssertColor(pixels(300, 250), pixels(449, 250), "above it, the sky as beside it");
    }

    [DisplayFact]
    public void Render_MaterialSlots_DrawEachSubMeshWithItsMaterialAndItsBlockOverrides()
    {
        var green = EngineColor.FromHex(0x20C040);
        var yellow = EngineColor.FromHex(0xE0C020);

        var pixels = Render(scene =>
        {
            scene.RenderSettings.SkyTopColor = SkyTop;
            scene.RenderSettings.SkyColor = SkyBottom;
            scene.CreateObject("Camera").AddComponent<Camera>();
            var cube = MeshFactory.Box(Vector3.One);
            var pair = scene.CreateObject("Pair").AddComponent<MeshRenderer>();
            pair.Mesh = MeshFactory.Combine("Pair",
                new MeshPart(cube, Matrix4x4.CreateTranslation(0.5f, 0f, 0f), 0),
                new MeshPart(cube, Matrix4x4.CreateTranslation(-0.5f, 0f, 0f), 1));
            pair.SetMaterials(new Material("Red", Red) { Unlit = true }, new Material("Blue", Blue) { Unlit = true });
            pair.Transform.Position = new Vector3(0f, 0.8f, 5f);
            var block = new MaterialPropertyBlock();
            block.SetColor(MaterialProperties.BaseColor, green);
            pair.SetPropertyBlock(block, 1);

            var texture = new PixelTexture("Yellow", 1, 1);
            texture.SetPixel(0, 0, yellow);
            var mapped = AddBox(scene, Vector3.One, new Vector3(0f, -0.8f, 5f), new Material("White", EngineColor.White) { Unlit = true });
            block.Clear();
            block.SetTexture(MaterialProperties.BaseMap, texture);
            mapped.SetPropertyBlock(block, 0);
        });

        // At depth 4.5 a unit is 149 px; +x is on the left of the canvas centre (449.5, 350).
        AssertColor(Bytes(Red), pixels(374, 231), "slot 0 with its material");
        AssertColor(Bytes(green), pixels(524, 231), "slot 1 with the block's colour over its material's");
        AssertColor(Bytes(yellow), pixels(449, 469), "the block's texture over a white material", tolerance: 2);
    }

    [DisplayFact]
    public void Render_PhysicsBody_IsDrawnBetweenItsLastTwoStepPoses()
    {
        RigidBody body = null!;

        // Two frames of 1/60 s run one step of 0.02 s and leave two thirds of a step over: the body is drawn at
        // x = 0.6, two thirds of the way from 0 to its step pose at 0.9.
        var pixels = Render(scene =>
        {
            scene.RenderSettings.SkyTopColor = SkyTop;
            scene.RenderSettings.SkyColor = SkyBottom;
            scene.CreateObject("Camera").AddComponent<Camera>();
            var box = AddBox(scene, new Vector3(0.2f, 1f, 0.2f), new Vector3(0f, 0f, 5f), new Material("Red", Red) { Unlit = true });
            body = box.SceneObject.AddComponent<RigidBody>();
            body.UseGravity = false;
        }, frames: 2, beforeFrame: frame =>
        {
            if (frame == 0) body.Velocity = new Vector3(45f, 0f, 0f);
        });

        // At depth 4.9 a unit is 137 px, and +x runs to the left from the canvas centre at 449.5.
        AssertColor(Bytes(Red), pixels(367, 350), "drawn pose, x 0.6");
        AssertColor(pixels(600, 350), pixels(326, 350), "step pose, x 0.9, is sky");
        AssertColor(pixels(600, 350), pixels(449, 350), "previous step pose, x 0, is sky");
    }

    // The camera looks 20 degrees down over ground that reaches past the far clip. The sky turns into the fog's colour
    // exactly where the fogged ground meets it, with no step between them.
    [DisplayFact]
    public void Render_PitchedCamera_SkyMeetsTheFoggedGroundAtTheHorizonWithoutASeam()
    {
        var pixels = Render(scene =>
        {
            var settings = scene.RenderSettings;
            settings.SkyTopColor = SkyTop;
            settings.SkyColor = SkyBottom;
            settings.FogColor = Fog;
            settings.FogStart = 10f;
            settings.FogEnd = 300f;
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
            var ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
            ground.Mesh = MeshFactory.Plane(new Vector2(4000f, 4000f));
            ground.Material = new Material("Ground", Blue) { Unlit = true };
            ground.Transform.Position = new Vector3(0f, -5f, 0f);
        });

        // 20 degrees down with a 55-degree view puts the horizon tan 20 / tan 27.5 of the half height above the middle.
        int horizon = (int)MathF.Round(350f - 350f * MathF.Tan(20f * MathF.PI / 180f) / MathF.Tan(27.5f * MathF.PI / 180f));
        AssertColor(Bytes(SkyTop), pixels(449, 1), "sky at the top", tolerance: 3);
        AssertColor(Bytes(Fog), pixels(449, horizon - 1), "sky just above the horizon", tolerance: 6);
        AssertColor(Bytes(Fog), pixels(449, horizon + 3), "fogged ground just below it", tolerance: 4);
        AssertColor(Bytes(Blue), pixels(449, 699), "ground near the camera, hardly fogged", tolerance: 60);
        // Where the sky ends and the ground is fogged through; further down the ground's own fog thins quickly.
        for (int y = horizon - 40; y < horizon + 4; y++)
        {
            var (a, b) = (pixels(449, y), pixels(449, y + 1));
            int step = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            // The haze itself changes by about 5 a row here; a seam would jump by tens.
            Assert.True(step <= 8, $"a step of {step} between rows {y} and {y + 1}: {a} to {b}");
        }
    }

    // Three unlit quads seen from above: one with a drifting map, one with waves, one still. A second later the first two
    // look different and the still one does not; none of their meshes changed.
    [DisplayFact]
    public void Render_FlowingSurfaces_MoveWithTheGameClock_StillOnesDoNot()
    {
        var quads = new List<MeshRenderer>();
        var pictures = RenderAt(scene =>
        {
            scene.RenderSettings.FogStart = 100f;
            scene.RenderSettings.FogEnd = 200f;
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 6f, 0f);
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathF.PI / 180f);
            var drifting = new SurfaceFlow { Pattern = SurfacePattern.Ripples, PatternColor = EngineColor.White, Scroll = new Vector2(0.8f, 0f), Scale = 0.6f };
            var waving = new SurfaceFlow { WaveHeight = 0.4f, WaveLength = 3f, WaveSpeed = 2f };
            quads.Add(AddQuad(scene, new Vector3(1.6f, 0f, 3.5f), new Material("Drifting", Blue) { Unlit = true, Flow = drifting }));
            quads.Add(AddQuad(scene, new Vector3(0f, 0f, 3.5f), new Material("Waving", Red) { Unlit = true, Flow = waving }));
            quads.Add(AddQuad(scene, new Vector3(-1.6f, 0f, 3.5f), new Material("Still", Red) { Unlit = true }));
        }, [1, 61]);

        // +x is on the left: the drifting quad on the left third of the canvas, the still one on the right.
        Assert.True(Difference(pictures[0], pictures[1], 280, 360, 200, 500) > 20, "the drifting map moved");
        Assert.True(Difference(pictures[0], pictures[1], 400, 500, 150, 550) > 20, "the waves moved the quad");
        Assert.Equal(0, Difference(pictures[0], pictures[1], 540, 620, 200, 500));
        Assert.All(quads, q => Assert.Equal(0, q.Mesh!.Version));
    }

    // The interface and the world draw the same picture, as the coin is drawn in the counter and over a collected coin:
    // one upload serves both, frame after frame, instead of each taking it over from the other every frame.
    [DisplayFact]
    public void Render_PictureInTheWorldAndTheInterface_IsUploadedOnceForBoth()
    {
        var picture = new SpritePainter(32).Circle(new Vector2(0.5f), 0.4f, Red).ToSprite("Coin");
        var copies = new List<object?>();

        Render(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            var sprite = scene.CreateObject("Coin").AddComponent<SpriteRenderer>();
            sprite.Sprite = picture;
            sprite.Transform.Position = new Vector3(0f, 0f, 5f);
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var icon = canvas.CreateChild("Icon");
            icon.AddComponent<RectTransform>().SizeDelta = new Vector2(200f);
            icon.AddComponent<Image>().Sprite = picture;
        }, frames: 3, beforeFrame: _ => copies.Add(picture.Texture.DeviceHandle));

        Assert.NotNull(copies[1]);
        Assert.Same(copies[1], copies[2]);
        Assert.Same(copies[1], picture.Texture.DeviceHandle);
    }

    /// <summary>Builds the scene, runs <paramref name="frames"/> frames of 1/60 s (calling <paramref name="beforeFrame"/> with each frame's index first) and reads the last one back.</summary>
    private Func<int, int, (int R, int G, int B)> Render(Action<Scene> build, int frames = 1, Action<int>? beforeFrame = null, bool shadows = true) =>
        RenderAt(build, [frames], beforeFrame, shadows)[0];

    /// <summary>Builds the scene and runs frames of 1/60 s, reading the picture back after each count of frames in <paramref name="captures"/> (ascending).</summary>
    private List<Func<int, int, (int R, int G, int B)>> RenderAt(Action<Scene> build, int[] captures, Action<int>? beforeFrame = null, bool shadows = true) =>
        _window.Run(platform =>
        {
            string folder = Directory.CreateTempSubdirectory("tumblefen-render-").FullName;
            _window.Window.Shadows = shadows;
            try
            {
                var pictures = new List<Func<int, int, (int R, int G, int B)>>();
                using (var host = new GameHost(new HostOptions { DataDirectory = folder, EchoLog = false }, platform))
                {
                    host.Scenes.Register(new SceneDefinition("Render", build));
                    host.Boot("Render");
                    int frame = 0;
                    foreach (int capture in captures)
                    {
                        for (; frame < capture; frame++)
                        {
                            beforeFrame?.Invoke(frame);
                            host.RunFrame();
                        }
                        string shot = Path.Combine(folder, "nested", $"frame{frame}.png");
                        Assert.True(platform.SaveScreenshot(shot));
                        pictures.Add(ReadPixels(shot));
                    }
                }
                return pictures;
            }
            finally
            {
                _window.Window.Shadows = true;
                Directory.Delete(folder, recursive: true);
            }
        });

    private static Func<int, int, (int R, int G, int B)> ReadPixels(string shot)
    {
        var image = LoadImage(shot);
        try
        {
            Assert.Equal((RenderTestWindow.PixelWidth, RenderTestWindow.PixelHeight), (image.Width, image.Height));
            var colors = new (int, int, int)[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = GetImageColor(image, x, y);
                    colors[y * image.Width + x] = (c.R, c.G, c.B);
                }
            }
            int width = image.Width;
            return (x, y) => colors[y * width + x];
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static MeshRenderer AddBox(Scene scene, Vector3 size, Vector3 position, Material material)
    {
        var renderer = scene.CreateObject(material.Name).AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(size);
        renderer.Material = material;
        renderer.Transform.Position = position;
        return renderer;
    }

    // A square metre and a half of ground, made of 8 by 8 cells so that waves have vertices to lift.
    private static MeshRenderer AddQuad(Scene scene, Vector3 position, Material material)
    {
        var renderer = scene.CreateObject(material.Name).AddComponent<MeshRenderer>();
        var tile = MeshFactory.Plane(new Vector2(0.1875f, 0.1875f));
        var parts = new MeshPart[64];
        for (int i = 0; i < 64; i++) parts[i] = new MeshPart(tile, Matrix4x4.CreateTranslation((i % 8 - 3.5f) * 0.1875f, 0f, (i / 8 - 3.5f) * 0.1875f), 0);
        renderer.Mesh = MeshFactory.Combine("Ground", parts);
        renderer.Material = material;
        renderer.Transform.Position = position;
        return renderer;
    }

    // How many of the pixels in a rectangle differ between two pictures.
    private static int Difference(Func<int, int, (int R, int G, int B)> a, Func<int, int, (int R, int G, int B)> b, int x0, int x1, int y0, int y1)
    {
        int differ = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (a(x, y) != b(x, y)) differ++;
            }
        }
        return differ;
    }

    // One particle that stays put, full size and colour, for as long as a test runs.
    private static void AddPuff(Scene scene, Vector3 position, float size)
    {
        var system = scene.CreateObject("Puff").AddComponent<ParticleSystem>();
        system.Transform.Position = position;
        system.BurstCount = 1;
        system.Speed = 0f;
        system.Lifetime = 100f;
        system.StartSize = system.EndSize = size;
        system.StartColor = system.EndColor = Red;
        system.Play();
    }

    private static (int R, int G, int B) Bytes(EngineColor c)
    {
        var b = Conversions.ToRaylib(c);
        return (b.R, b.G, b.B);
    }

    // Each channel in which a and b differ clearly lies well inside the two: a blend of them.
    private static bool Between((int R, int G, int B) a, (int R, int G, int B) b, (int R, int G, int B) blend)
    {
        bool Inside(int x, int y, int v) => Math.Abs(x - y) < 60 || (v > Math.Min(x, y) + 12 && v < Math.Max(x, y) - 12);
        return Inside(a.R, b.R, blend.R) && Inside(a.G, b.G, blend.G) && Inside(a.B, b.B, blend.B);
    }

    private static void AssertColor((int R, int G, int B) expected, (int R, int G, int B) actual, string what, int tolerance = 1)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"{what}: expected {expected}, got {actual}");
    }
}
