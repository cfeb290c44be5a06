using System.Diagnostics;
using System.Numerics;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.UI;
using Xunit.Abstractions;

namespace Tarvelock.Engine.Tests.Backends;

[Collection(WindowCollection.Name)]
public sealed class SceneRenderTests(ITestOutputHelper output)
{
    private static readonly Color SkyColor = new(0.55f, 0.75f, 0.95f);

    [WindowFact]
    public void TheLitSceneShowsTheCameraViewUnmirroredWithMorphsUploadedTheUiOnTopAndAnUnlitFallback()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, Title = "scene test" });
        using var host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = dataDirectory, Seed = 7 });
        var scene = new SceneRefs();
        host.Scenes.Register(1, "scene test", s => BuildScene(s, scene));
        host.Scenes.Load(1);
        host.StepFrames(20); // particles get going
        Assert.True(backend.Renderer.SceneIsLit, "the lit shader should compile under Mesa");

        var shot = backend.CaptureScreen();
        backend.SaveScreenshot(Path.Combine(AppContext.BaseDirectory, "scene-render.png"));
        Assert.True(Pictures.Variance(shot.Rgb) > 200, $"the frame looks blank (variance {Pictures.Variance(shot.Rgb):0.0})");

        // +x is to the right of a camera looking along +z: the red sphere stands right of centre,
        // the blue box left, and each shows its own colour where the camera projects its centre.
        var sphere = scene.Camera!.WorldToScreenPoint(scene.Sphere!.Transform.Position);
        var box = scene.Camera.WorldToScreenPoint(scene.Box!.Transform.Position);
        Assert.True(sphere.X > shot.Width / 2f && box.X < shot.Width / 2f);
        AssertHue(shot, sphere, 0, "the red sphere");
        AssertHue(shot, box, 2, "the blue box");

        // The key light comes from the upper left, in front: that side of the sphere is the brighter.
        var lit = Pixel(shot, sphere + new Vector3(-25, 25, 0));
        var shaded = Pixel(shot, sphere + new Vector3(25, -25, 0));
        Assert.True(lit.R > shaded.R + 40, $"lit side {lit}, shaded side {shaded}");

        // The floor under the sphere is darkened by its blob shadow, compared with open floor.
        var underSphere = scene.Camera.WorldToScreenPoint(scene.Sphere.Transform.Position + new Vector3(0.6f, -1f, -0.6f));
        var openFloor = scene.Camera.WorldToScreenPoint(new Vector3(3.5f, 0f, -0.6f));
        Assert.True(Brightness(Pixel(shot, underSphere)) + 15 < Brightness(Pixel(shot, openFloor)),
            $"shadow {Pixel(shot, underSphere)}, floor {Pixel(shot, openFloor)}");

        // Texture rows run from the top: the picture's red top half shows above its blue bottom half.
        var picture = scene.Picture!.Transform.Position;
        AssertHue(shot, scene.Camera.WorldToScreenPoint(picture + new Vector3(0f, 0.3f, 0f)), 0, "the picture's top");
        AssertHue(shot, scene.Camera.WorldToScreenPoint(picture - new Vector3(0f, 0.3f, 0f)), 2, "the picture's bottom");

        // The banner of the user interface covers the top of the screen, over the 3D view.
        AssertClose(Pixel(shot, 12, 30), (230, 200, 120), "the banner");

        // A skinned mesh's morph reaches the GPU: the stretched column covers a spot of sky.
        var aboveColumn = scene.Camera.WorldToScreenPoint(scene.Column!.Transform.Position + new Vector3(0f, 2.5f, 0f));
        var (skyR, skyG, skyB, _) = SkyColor.ToBytes();
        AssertClose(Pixel(shot, aboveColumn), (skyR, skyG, skyB), "the sky above the column at rest");
        scene.Column.SetBlendShapeWeight(0, 100f);
        int updates = backend.Renderer.MeshCacheStats.Updates;
        host.StepFrames(2);
        Assert.True(backend.Renderer.MeshCacheStats.Updates > updates, "the morph should update the uploaded mesh in place");
        AssertHue(backend.CaptureScreen(), aboveColumn, 1, "the stretched green column");

        // Drawing the scene allocates nothing once warm. The runtime's own tier-up of the drawing
        // code can land inside any one run of draws, so the quietest of a few runs must be 0: a
        // real allocation per draw shows in every run.
        backend.Renderer.DrawScene(host, backend.ScreenWidth, backend.ScreenHeight);
        long quietest = long.MaxValue;
        for (int run = 0; run < 4; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) backend.Renderer.DrawScene(host, backend.ScreenWidth, backend.ScreenHeight);
            quietest = System.Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);

        // So does the first draw of what comes into the scene later: a mesh the GPU has not seen,
        // and a skinned mesh that takes over the morph target of one destroyed before it (a
        // reloaded level's toy), morphed at once.
        var columnMesh = scene.Column.SharedMesh!;
        var material = scene.Column.SharedMaterial;
        GameObject.DestroyImmediate(scene.Column.GameObject);
        long firstDraws = long.MaxValue;
        for (int run = 0; run < 4; run++)
        {
            var prop = new GameObject("Prop " + run);
            prop.Transform.Position = new Vector3(-1f, 0.5f, 2f);
            var renderer = prop.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshFactory.Box(0.4f).Clone("prop " + run);
            renderer.SharedMaterial = material;
            var column = new GameObject("Column " + run);
            column.Transform.Position = new Vector3(0f, 0.5f, 2f);
            var skin = column.AddComponent<SkinnedMesh>();
            skin.SharedMesh = columnMesh;
            skin.SharedMaterial = material;
            skin.SetBlendShapeWeight(0, 50f + run);
            _ = skin.LocalBounds; // sizes its weights before the count
            long before = GC.GetAllocatedBytesForCurrentThread();
            backend.Renderer.DrawScene(host, backend.ScreenWidth, backend.ScreenHeight);
            firstDraws = System.Math.Min(firstDraws, GC.GetAllocatedBytesForCurrentThread() - before);
            GameObject.DestroyImmediate(prop);
            GameObject.DestroyImmediate(column);
        }
        Assert.Equal(0, firstDraws);

        // Frame time of this scene, software-rendered under a virtual screen, without the frame
        // cap: reported, not asserted.
        backend.TargetFps = 0;
        const int frames = 200;
        var watch = Stopwatch.StartNew();
        host.StepFrames(frames);
        watch.Stop();
        output.WriteLine($"{backend.ScreenWidth}x{backend.ScreenHeight} (supersampled x{backend.Supersample}): {watch.Elapsed.TotalMilliseconds / frames:0.00} ms a frame " +
            $"over {frames} frames; {backend.Renderer.MeshCacheStats.Meshes} meshes on the GPU");

        // A shader that does not compile leaves an unlit scene, the same colours, and one warning.
        using (var log = Log.Record())
        {
            backend.Renderer.LitFragmentSourceOverride = "#version 330\nthis is not glsl";
            host.StepFrames(3);
            Assert.False(backend.Renderer.SceneIsLit);
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("shader"));
            AssertHue(backend.CaptureScreen(), sphere, 0, "the unlit red sphere");
        }

        host.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true);
    }

    [WindowFact]
    public void ASceneDrawnBelowScreenSizeFillsTheScreenAtTheSamePlacesUnderAFullSizeInterface()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 540, Height = 960, Title = "scene test", SceneScale = 0.5f });
        using var host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = dataDirectory, Seed = 7 });
        var scene = new SceneRefs();
        host.Scenes.Register(1, "scene test", s => BuildScene(s, scene));
        host.Scenes.Load(1);
        host.StepFrames(3);

        var shot = backend.CaptureScreen();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        if (backend.SmoothsEdgesByFilter) Assert.Equal((270, 480), (backend.SceneWidth, backend.SceneHeight));
        AssertHue(shot, scene.Camera!.WorldToScreenPoint(scene.Sphere!.Transform.Position), 0, "the red sphere");
        AssertHue(shot, scene.Camera.WorldToScreenPoint(scene.Box!.Transform.Position), 2, "the blue box");
        var (skyR, skyG, skyB, _) = SkyColor.ToBytes();
        AssertClose(Pixel(shot, scene.Camera.WorldToScreenPoint(scene.Column!.Transform.Position + new Vector3(0f, 2.5f, 0f))), (skyR, skyG, skyB), "the sky");
        AssertClose(Pixel(shot, 12, 30), (230, 200, 120), "the banner");

        host.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true);
    }

    [Theory]
    [InlineData(540, 960, null, 1f)]      // a 540 × 960 screen's worth draws in full
    [InlineData(360, 640, null, 1f)]      // smaller screens never go above 1
    [InlineData(1080, 1920, null, 0.5f)]  // four times the pixels: half in each direction
    [InlineData(720, 1280, null, 0.75f)]
    [InlineData(8000, 16000, null, 0.25f)] // the floor
    [InlineData(1080, 1920, 0.8f, 0.8f)]  // chosen
    [InlineData(1080, 1920, 3f, 1f)]
    [InlineData(1080, 1920, float.NaN, 1f)]
    public void TheSceneScaleKeepsASoftwareRendererToItsPixelBudget(int width, int height, float? chosen, float expected) =>
        Assert.Equal(expected, RaylibBackend.SceneScaleFor(width, height, chosen), 3);

    private sealed class SceneRefs
    {
        public Camera? Camera;
        public GameObject? Sphere, Box, Picture;
        public SkinnedMesh? Column;
    }

    private static void BuildScene(Scene s, SceneRefs refs)
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 3.6f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
        refs.Camera = cam.AddComponent<Camera>();
        refs.Camera.FieldOfView = 50f;
        refs.Camera.ClearColor = SkyColor;

        var ambient = new GameObject("Ambient").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Color = new Color(0.35f, 0.33f, 0.38f);
        var key = new GameObject("Key");
        key.Transform.LookAt(new Vector3(1f, -1f, 1f)); // travels right, down and away: lights the upper left, front
        key.AddComponent<Light>().Color = new Color(0.85f, 0.8f, 0.72f);

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshRenderer>().Mesh = MeshFactory.Plane(7f, 5f);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Color(0.85f, 0.75f, 0.55f));
        floor.Transform.Position = new Vector3(0f, 0f, 1f);

        refs.Sphere = Solid("Sphere", MeshFactory.Sphere(0.8f, 24, 16), new Vector3(1.6f, 1.2f, 0f), new Color(0.95f, 0.15f, 0.1f));
        refs.Sphere.GetComponent<MeshRenderer>()!.CastsShadow = true;
        refs.Box = Solid("Box", MeshFactory.Box(1f), new Vector3(-1.7f, 0.5f, 0f), new Color(0.15f, 0.3f, 0.95f));
        refs.Box.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        var glass = Solid("Glass", MeshFactory.Box(0.7f), new Vector3(-0.5f, 0.35f, -1.8f), new Color(1f, 1f, 1f, 0.4f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial.Emission = new Color(0.1f, 0.1f, 0.2f);

        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
        {
            bool top = i < 8; // the first rows are the top of the image
            pixels[i * 4] = (byte)(top ? 230 : 30);
            pixels[i * 4 + 1] = 40;
            pixels[i * 4 + 2] = (byte)(top ? 30 : 230);
            pixels[i * 4 + 3] = 255;
        }
        refs.Picture = Solid("Picture", MeshFactory.Quad(1f, 1f), new Vector3(1.6f, 2.9f, 0.5f), Color.White);
        var pictureMaterial = Material.Unlit(Color.White);
        pictureMaterial.Texture = new TextureData(4, 4, pixels, "two halves");
        refs.Picture.GetComponent<MeshRenderer>()!.SharedMaterial = pictureMaterial;

        // A column whose blend shape lifts its top three units.
        var columnMesh = MeshFactory.Box(new Vector3(0.5f, 1f, 0.5f)).Clone("column");
        var deltas = new Vector3[columnMesh.VertexCount];
        for (int i = 0; i < deltas.Length; i++) deltas[i] = columnMesh.Positions[i].Y > 0f ? new Vector3(0f, 3f, 0f) : Vector3.Zero;
        columnMesh.AddBlendShape("tall", deltas);
        var column = new GameObject("Column");
        column.Transform.Position = new Vector3(0f, 0.5f, 2f);
        refs.Column = column.AddComponent<SkinnedMesh>();
        refs.Column.SharedMesh = columnMesh;
        refs.Column.SharedMaterial = new Material(new Color(0.2f, 0.85f, 0.3f));

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(-0.2f, 2.2f, 0.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.Rate = 60f;
        ps.Lifetime = 1.2f;
        ps.Speed = 0.6f;
        ps.StartSize = 0.35f;
        ps.StartColor = new Color(1f, 0.85f, 0.4f);
        ps.Additive = true;

        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(-1.7f, 1.6f, -0.2f);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "RIGHT";
        text.Size = 0.35f;
        text.FacesCamera = false;
        text.Color = new Color(0.2f, 0.1f, 0.05f);

        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var banner = new GameObject("Banner", canvas.Transform, rect: true);
        banner.RectTransform!.AnchorMin = new Vector2(0f, 1f);
        banner.RectTransform.AnchorMax = new Vector2(1f, 1f);
        banner.RectTransform.Pivot = new Vector2(0.5f, 1f);
        banner.RectTransform.SizeDelta = new Vector2(0f, 140f);
        banner.AddComponent<Image>().Color = new Color(0.9f, 0.785f, 0.47f);
        var label = new GameObject("Title", banner.Transform, rect: true);
        label.RectTransform!.Stretch();
        var l = label.AddComponent<Label>();
        l.Text = "Scene test";
        l.FontSize = 56;
        l.Bold = true;
        l.Color = new Color(0.3f, 0.15f, 0.1f);
    }

    private static GameObject Solid(string name, Engine.Rendering.Mesh mesh, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(color);
        return go;
    }

    /// <summary>The pixel at a screen point (origin bottom-left, as the camera gives it).</summary>
    private static (int R, int G, int B) Pixel(ScreenCapture shot, Vector3 screen) =>
        Pixel(shot, (int)screen.X, shot.Height - 1 - (int)screen.Y);

    /// <summary>The pixel at (x, y) from the top-left.</summary>
    private static (int R, int G, int B) Pixel(ScreenCapture shot, int x, int y)
    {
        x = System.Math.Clamp(x, 0, shot.Width - 1);
        y = System.Math.Clamp(y, 0, shot.Height - 1);
        int i = (y * shot.Width + x) * 3;
        return (shot.Rgb[i], shot.Rgb[i + 1], shot.Rgb[i + 2]);
    }

    private static int Brightness((int R, int G, int B) p) => (p.R + p.G + p.B) / 3;

    /// <summary>The channel <paramref name="dominant"/> (0 red, 1 green, 2 blue) clearly outweighs the other two.</summary>
    private static void AssertHue(ScreenCapture shot, Vector3 screen, int dominant, string what)
    {
        var p = Pixel(shot, screen);
        int[] c = [p.R, p.G, p.B];
        int others = System.Math.Max(c[(dominant + 1) % 3], c[(dominant + 2) % 3]);
        Assert.True(c[dominant] > others + 50, $"{what}: pixel at ({screen.X:0}, {screen.Y:0}) is {p}");
    }

    private static void AssertClose((int R, int G, int B) actual, (int R, int G, int B) expected, string what)
    {
        bool close = System.Math.Abs(actual.R - expected.R) < 14 && System.Math.Abs(actual.G - expected.G) < 14 && System.Math.Abs(actual.B - expected.B) < 14;
        Assert.True(close, $"{what}: pixel is {actual}, expected about {expected}");
    }
}
