/*
 * Checks which components a RenderWorld holds and which of them a camera gets to see, along with
 * two neighbours: the copy a renderer makes of a shared material, and the procedural textures. The
 * world tests make a TestHost first, take its RenderWorld, then build objects that name no host
 * yet show up in that world. Components enter and leave its registries through enabling,
 * activation, destruction and scene loads. CollectVisible then filters the registered renderers or
 * particle systems into a list the caller owns.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Engine.Tests.Rendering;

public class RenderWorldTests
{
    private static MeshRenderer Cube(Vector3 at, string name = "cube")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(1f);
        return r;
    }

    private static Camera CameraAtOrigin() => new GameObject("camera").AddComponent<Camera>();

    [Fact]
    public void ComponentsAreRegisteredWhileEnabledOnAnActiveObject()
    {
        // One object carries all three components, so a single SetActive call can be seen to act
        // on the renderer and the light together.
        using var t = new TestHost();
        var world = t.Host.GetSystem<RenderWorld>();
        var r = Cube(Vector3.Zero);
        var light = r.GameObject.AddComponent<Light>();
        var text = r.GameObject.AddComponent<TextMesh>();
        Assert.Contains(r, world.Renderers);
        Assert.Same(light, world.KeyLight);
        Assert.Contains(text, world.TextMeshes);

        r.Enabled = false;
        Assert.DoesNotContain(r, world.Renderers);
        // The renderer is switched back on first, so the empty registry below is the work of
        // SetActive alone and not of the Enabled flag.
        r.Enabled = true;
        r.GameObject.SetActive(false);
        Assert.Empty(world.Renderers);
        Assert.Null(world.KeyLight);
        // With no key light registered the world still answers with a direction, so a reader of
        // KeyDirection needs no check for a missing light.
        Assert.Equal(RenderWorld.DefaultKeyDirection, world.KeyDirection);
        r.GameObject.SetActive(true);
        Assert.Single(world.Renderers);
    }

    [Fact]
    public void RenderersLeaveAndRejoinInAnyOrder()
    {
        using var t = new TestHost();
        var world = t.Host.GetSystem<RenderWorld>();
        // Five cubes let removal hit the first, the last and a middle entry, which a registry that
        // moves entries to fill gaps must all survive.
        var cubes = Enumerable.Range(0, 5).Select(i => Cube(new Vector3(i, 0, 0), "c" + i)).ToArray();
        cubes[0].Enabled = false;
        cubes[4].Enabled = false;
        GameObject.Destroy(cubes[2].GameObject);
        // Destroy is given a step to take effect before the registry is read.
        t.Step();
        // The names are sorted before comparing, so the order inside the registry is left free.
        Assert.Equal(new[] { "c1", "c3" }, world.Renderers.Select(r => r.Name).Order());
        cubes[0].Enabled = true;
        // Setting Enabled to true a second time must not register the cube twice; c0 would then
        // appear twice in the list below.
        cubes[0].Enabled = true;
        cubes[4].Enabled = true;
        Assert.Equal(new[] { "c0", "c1", "c3", "c4" }, world.Renderers.Select(r => r.Name).Order());
    }

    [Fact]
    public void InactiveObjectRegistersOnlyWhenSwitchedOn()
    {
        using var t = new TestHost();
        var world = t.Host.GetSystem<RenderWorld>();
        t.LoadScene(_ =>
        {
            var go = new GameObject("hidden");
            // The object is off before the renderer is added, so adding a component to an inactive
            // object must not register it.
            go.SetActive(false);
            go.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(1f);
        });
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void AmbientAndKeyLightsArePickedByKind()
    {
        using var t = new TestHost();
        var world = t.Host.GetSystem<RenderWorld>();
        var go = new GameObject("lights");
        var key = go.AddComponent<Light>();
        var ambient = go.AddComponent<Light>();
        // Both lights are already registered when the kind changes, so the world has to follow a
        // change of Kind made after the light was added.
        ambient.Kind = LightKind.Ambient;
        ambient.Color = new Color(0.5f, 0.25f, 1f);
        ambient.Intensity = 2f;
        Assert.Same(key, world.KeyLight);
        Assert.Same(ambient, world.AmbientLight);
        // Colour times intensity, not clamped at 1: 0.5, 0.25 and 1 times 2 give 1, 0.5 and 2.
        Assert.Equal(new Color(1f, 0.5f, 2f), world.AmbientColor);
    }

    [Fact]
    public void CollectVisibleCullsByFrustumAndDistance()
    {
        using var t = new TestHost();
        var world = t.Host.GetSystem<RenderWorld>();
        var cam = CameraAtOrigin();
        // An unrotated camera looks along +z. The cube at x = 50, z = 5 lies about 84 degrees off
        // that axis, so it is outside the frustum although it is in front.
        var ahead = Cube(new Vector3(0, 0, 5), "ahead");
        var far = Cube(new Vector3(0, 0, 60), "far");
        Cube(new Vector3(0, 0, -5), "behind");
        Cube(new Vector3(50, 0, 5), "aside");
        // A renderer without a mesh has nothing to draw and must be left out without failing.
        new GameObject("empty").AddComponent<MeshRenderer>();

        var visible = new List<Renderer>();
        world.CollectVisible(cam, visible);
        Assert.Equal(new[] { "ahead", "far" }, visible.Select(r => r.Name));
        // The same list is passed again and ends with one entry, so CollectVisible replaces its
        // contents instead of appending. The cube at distance 60 now falls to the limit of 20.
        world.CollectVisible(cam, visible, maxDistance: 20f);
        Assert.Equal(new Renderer[] { ahead }, visible);
        Assert.NotSame(far, visible[0]);
    }

    [Fact]
    public void CollectVisibleFollowsMovesAndAllocatesNothing()
    {
        using var t = new TestHost();
        var world = t.Host.GetSystem<RenderWorld>();
        var cam = CameraAtOrigin();
        // Even i puts a cube at z = 10 and odd i at z = −10, with x running from −25 to 24, so 25
        // cubes lie in front and 25 behind.
        for (int i = 0; i < 50; i++) Cube(new Vector3(i - 25, 0, (i % 2 == 0 ? 1 : -1) * 10));
        var particles = new GameObject("fx").AddComponent<ParticleSystem>();
        particles.Transform.Position = new Vector3(0, 0, 5);
        t.Step(10);
        // Room for 64 exceeds the 50 cubes, so the list cannot grow, and so allocate, inside the
        // measured loop.
        var visible = new List<Renderer>(64);
        var visibleParticles = new List<ParticleSystem>(4);
        // These calls also run both overloads once before the measurement, keeping first-call
        // costs out of it.
        world.CollectVisible(cam, visible);
        world.CollectVisible(cam, visibleParticles);
        Assert.NotEmpty(visible);
        Assert.All(visible, r => Assert.True(r.Transform.Position.Z > 0f, r.Transform.Position.ToString()));
        Assert.Single(visibleParticles);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            world.CollectVisible(cam, visible);
            world.CollectVisible(cam, visibleParticles);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Half a turn about y leaves the particles at z = 5 behind the camera without moving them.
        cam.Transform.EulerAngles = new Vector3(0, 180, 0);
        world.CollectVisible(cam, visibleParticles);
        Assert.Empty(visibleParticles);
    }

    [Fact]
    public void SceneLoadEmptiesTheRegistries()
    {
        using var t = new TestHost();
        var world = t.Host.GetSystem<RenderWorld>();
        t.LoadScene(_ =>
        {
            Cube(Vector3.Zero);
            CameraAtOrigin();
            new GameObject("fx").AddComponent<ParticleSystem>();
        });
        Assert.Single(world.Renderers);
        // The second scene builds nothing, so anything still registered would be left over from
        // the first.
        t.LoadScene(_ => { }, index: 2, name: "empty");
        Assert.Empty(world.Renderers);
        Assert.Empty(world.Cameras);
        Assert.Empty(world.ParticleSystems);
        Assert.Empty(t.Host.GetSystem<ParticleSystems>().All);
    }

    [Fact]
    public void MaterialReadThroughARendererIsCopiedOnceSoASharedOneStaysAsItWas()
    {
        using var t = new TestHost();
        var shared = Material.Create(Color.Red);
        var a = Cube(Vector3.Zero);
        var b = Cube(Vector3.One);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy, and the alpha is written there. Later
        // reads return that same copy, which SharedMaterial then names too.
        a.Material.Alpha = 0f;
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.True(a.Material.Transparent);
        Assert.Equal(1f, shared.Color.A);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void TexturesAreSoftRoundAndCached()
    {
        var dot = ProceduralTextures.SoftDot(32);
        Assert.Same(dot, ProceduralTextures.SoftDot(32));
        Assert.Equal(32 * 32 * 4, dot.Pixels.Length);
        // Pixels are four bytes each, row by row, with alpha last: at width 32, pixel (16, 8) has
        // its alpha at (8 × 32 + 16) × 4 + 3 = 1091.
        byte Alpha(TextureData tex, int x, int y) => tex.Pixels[(y * tex.Width + x) * 4 + 3];
        Assert.True(Alpha(dot, 16, 16) > 240);
        Assert.Equal(0, Alpha(dot, 0, 0));
        Assert.True(Alpha(dot, 16, 16) > Alpha(dot, 16, 8));
        var shadow = ProceduralTextures.BlobShadow(32);
        // Without the + 3 this reads the first colour byte of the centre pixel, so the shadow is
        // dark there while its alpha is well above zero.
        Assert.Equal(0, shadow.Pixels[(16 * 32 + 16) * 4]);
        Assert.True(Alpha(shadow, 16, 16) > 100);
    }
}
