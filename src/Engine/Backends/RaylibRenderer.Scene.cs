using System.Numerics;
using Raylib_cs;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;
using static Raylib_cs.Raylib;
using Camera = Tarvelock.Engine.Rendering.Camera;
using EColor = Tarvelock.Engine.Math.Color;
using RMaterial = Raylib_cs.Material;

namespace Tarvelock.Engine.Backends;

// The 3D scene seen by the main camera: lit meshes (opaque, then blob shadows, then transparent
// back to front), particle billboards and text in the world.
//
// Our world is left-handed (y up, +z ahead); OpenGL's is right-handed. Everything is drawn mirrored
// in z (S = diag(1, 1, −1)): a world matrix M becomes S·M·S, mesh data has z negated and its
// triangles rewound (see RaylibMeshCache), and the view becomes S·V·S, so the picture on screen is
// exactly the one our Camera describes (+x to the right when looking along +z), not its mirror.
public sealed partial class RaylibRenderer
{
    private const int CullFront = 0, CullBack = 1;

    private readonly List<Renderer> visibleRenderers = new(256);
    private readonly List<Renderer> transparentRenderers = new(64);
    private readonly List<ParticleSystem> visibleParticles = new(32);
    private readonly List<TextMesh> visibleTexts = new(16);
    private readonly Dictionary<int, int> glyphIndices = new(256);
    private RaylibMeshCache? meshCache;
    private RaylibLitShader? litShader;
    private RMaterial surface;
    private Texture2D whiteTexture;
    private TextureData? softDot, blobShadow;
    private Scene? drawnScene;
    private bool sceneReady;
    private bool shaderStale;
    private string? litFragmentOverride;
    private Vector3 eye, cameraRight, cameraUp;
    private Frustum frustum;

    /// <summary>A replacement fragment shader for the lit surfaces, compiled at the next scene drawn (tests of the fallback).</summary>
    internal string? LitFragmentSourceOverride
    {
        get => litFragmentOverride;
        set
        {
            litFragmentOverride = value;
            shaderStale = true;
        }
    }

    /// <summary>True once the lit shader compiled (false before the first scene or after the fallback).</summary>
    internal bool SceneIsLit => litShader?.IsLit ?? false;

    /// <summary>The meshes on the GPU, for tests and statistics.</summary>
    internal (int Meshes, int Uploads, int Updates) MeshCacheStats =>
        meshCache == null ? default : (meshCache.MeshCount, meshCache.Uploads, meshCache.Updates);

    /// <summary>
    /// Clears to the main camera's colour and draws the 3D scene it sees. False (nothing drawn, nothing
    /// cleared) when the host has no enabled camera.
    /// </summary>
    public bool DrawScene(GameHost host, int width, int height)
    {
        var world = host.FindSystem<RenderWorld>();
        var camera = world?.MainCamera;
        if (world == null || camera == null || width <= 0 || height <= 0) return false;
        EnsureSceneResources();
        var cache = meshCache!;
        cache.BeginFrame();
        if (!ReferenceEquals(host.Scenes.ActiveScene, drawnScene))
        {
            drawnScene = host.Scenes.ActiveScene;
            cache.SweepAfterNextFrame();
        }

        ClearBackground(camera.ClearsBackground ? ToRaylib(camera.ClearColor) : background);
        eye = camera.Position;
        cameraRight = camera.Transform.Right;
        cameraUp = camera.Transform.Up;
        frustum = camera.Frustum;
        BeginScene3D(camera);

        var ambient = world.AmbientColor;
        var key = world.KeyColor;
        var toKey = -MirrorZ(SafeNormalize(world.KeyDirection, RenderWorld.DefaultKeyDirection));
        litShader!.SetLights(new Vector3(ambient.R, ambient.G, ambient.B), new Vector3(key.R, key.G, key.B), toKey);

        world.CollectVisible(camera, visibleRenderers);
        transparentRenderers.Clear();
        for (int i = 0; i < visibleRenderers.Count; i++)
        {
            var r = visibleRenderers[i];
            if (r.SharedMaterial.Transparent) transparentRenderers.Add(r);
            else DrawRenderer(r);
        }
        DrawBlobShadows();
        RenderWorld.SortBackToFront(transparentRenderers, eye);
        for (int i = 0; i < transparentRenderers.Count; i++) DrawRenderer(transparentRenderers[i]);

        world.CollectVisible(camera, visibleParticles);
        DrawParticles();
        world.CollectVisible(camera, visibleTexts);
        DrawTexts();

        EndScene3D();
        cache.EndFrame();
        return true;
    }

    /// <summary>Frees what the scene put on the GPU.</summary>
    public void DisposeScene()
    {
        meshCache?.Dispose();
        meshCache = null;
        litShader?.Dispose();
        litShader = null;
        if (sceneReady)
        {
            // The material's maps are Raylib's; its shader and textures belong to the caches above.
            unsafe { MemFree(surface.Maps); }
            surface = default;
            sceneReady = false;
        }
        glyphIndices.Clear();
    }

    private unsafe void EnsureSceneResources()
    {
        if (sceneReady)
        {
            if (!shaderStale) return;
            litShader!.Dispose();
            litShader = LoadLitShader();
            surface.Shader = litShader.Shader;
            return;
        }
        meshCache = new RaylibMeshCache();
        litShader = LoadLitShader();
        surface = LoadMaterialDefault();
        surface.Shader = litShader.Shader;
        whiteTexture = surface.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // Looked up once: the generator's cache makes a closure per call.
        softDot = ProceduralTextures.SoftDot();
        blobShadow = ProceduralTextures.BlobShadow();
        sceneReady = true;
    }

    private RaylibLitShader LoadLitShader()
    {
        shaderStale = false;
        return new RaylibLitShader(RaylibLitShader.VertexSource, litFragmentOverride ?? RaylibLitShader.FragmentSource);
    }

    /// <summary>As BeginMode3D, with our camera's own field of view, clip planes and aspect.</summary>
    private static unsafe void BeginScene3D(Camera camera)
    {
        // rlgl takes column-major floats: the memory of a row-vector System.Numerics matrix. (The
        // Matrix4x4 overload of MultMatrixf allocates an array per call.)
        var projection = Projection(camera);
        var view = MirrorZ(camera.ViewMatrix);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to the state the render target began in (2D, no depth test).</summary>
    private static void EndScene3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>OpenGL's perspective matrix (right-handed view, depth −1 to 1) for our camera, row-vector form.</summary>
    private static Matrix4x4 Projection(Camera camera)
    {
        float near = MathF.Max(1e-4f, camera.NearClip);
        float far = MathF.Max(near + 1e-3f, camera.FarClip);
        float fov = System.Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        float f = 1f / MathF.Tan(fov * 0.5f);
        float aspect = camera.Aspect;
        if (!(aspect > 0f) || float.IsInfinity(aspect)) aspect = 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// Our row-vector, left-handed matrix as Raylib's functions take it: mirrored in z and transposed
    /// (Raylib's <see cref="Matrix4x4"/> holds column-vector matrices).
    /// </summary>
    internal static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(MirrorZ(m));

    /// <summary>S·M·S with S = diag(1, 1, −1, 1): the same map seen in the z-mirrored space.</summary>
    internal static Matrix4x4 MirrorZ(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    private static Vector3 MirrorZ(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }

    private unsafe void DrawRenderer(Renderer renderer)
    {
        var mesh = renderer.DrawMesh;
        if (mesh == null || mesh.TriangleCount == 0) return;
        var material = renderer.SharedMaterial;
        var color = material.Color;
        if (material.Transparent && color.A <= 0f) return;
        var toWorld = renderer.LocalToWorld;
        float det = toWorld.GetDeterminant();
        if (det == 0f || !float.IsFinite(det)) return;
        bool mirrored = det < 0f;
        var gpu = meshCache!.Get(mesh);
        var shader = litShader!;

        var emission = material.Emission;
        var map = &surface.Maps[(int)MaterialMapIndex.Albedo];
        // Without our shader there is no lighting: the colour is drawn as it is, the glow added on.
        map->Color = ToRaylib(shader.IsLit ? color : new EColor(color.R + emission.R, color.G + emission.G, color.B + emission.B, color.A));
        map->Texture = material.Texture != null ? meshCache.GetTexture(material.Texture) : whiteTexture;
        shader.SetSurface(new Vector3(emission.R, emission.G, emission.B), material.Lit, material.DoubleSided ? (mirrored ? -1f : 1f) : 0f);

        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullFront);
        if (material.Additive)
        {
            BeginBlendMode(BlendMode.Additive);
            Rlgl.DisableDepthMask();
        }

        DrawMesh(gpu, surface, ToRaylib(toWorld));

        if (material.Additive)
        {
            Rlgl.EnableDepthMask();
            EndBlendMode();
        }
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(CullBack);
    }

    /// <summary>A soft dark disc on the ground under each visible renderer that casts one, fading as it rises.</summary>
    private void DrawBlobShadows()
    {
        bool begun = false;
        for (int i = 0; i < visibleRenderers.Count; i++)
        {
            var r = visibleRenderers[i];
            if (!r.CastsShadow) continue;
            var b = r.WorldBounds;
            var start = new Vector3(b.Center.X, b.Min.Y + 0.05f, b.Center.Z);
            float ground;
            if (Physics.Physics.Raycast(start, -Vector3.UnitY, 100f, out var hit)) ground = hit.Point.Y;
            else if (b.Min.Y >= -0.05f) ground = 0f; // no floor collider: the floor is y = 0
            else continue;
            float radius = MathF.Max(b.Extents.X, b.Extents.Z) * 1.1f;
            if (!(radius > 0f)) continue;
            float height = MathF.Max(0f, b.Min.Y - ground);
            float fade = System.Math.Clamp(1f - height / (radius * 4f + 0.5f), 0f, 1f);
            if (fade <= 0f) continue;
            radius *= 1f + 0.35f * (1f - fade);
            float y = ground + 0.015f;
            if (!frustum.Intersects(new Bounds(new Vector3(b.Center.X, y, b.Center.Z), new Vector3(radius, 0f, radius)))) continue;
            if (!begun)
            {
                begun = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(meshCache!.GetTexture(blobShadow!).Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            Rlgl.Color4ub(255, 255, 255, (byte)(fade * 255f));
            Corner(new Vector3(b.Center.X - radius, y, b.Center.Z + radius), 0f, 0f);
            Corner(new Vector3(b.Center.X - radius, y, b.Center.Z - radius), 0f, 1f);
            Corner(new Vector3(b.Center.X + radius, y, b.Center.Z - radius), 1f, 1f);
            Corner(new Vector3(b.Center.X + radius, y, b.Center.Z + radius), 1f, 0f);
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Camera-facing squares, back to front by system; additive ones add light. Depth is tested, not written.</summary>
    private void DrawParticles()
    {
        if (visibleParticles.Count == 0) return;
        RenderWorld.SortBackToFront(visibleParticles, eye);
        var dot = meshCache!.GetTexture(softDot!);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool additive = false;
        for (int s = 0; s < visibleParticles.Count; s++)
        {
            var system = visibleParticles[s];
            if (system.Additive != additive)
            {
                additive = system.Additive;
                BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha); // flushes what came before
            }
            var particles = system.Particles;
            if (particles.IsEmpty) continue;
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float half = MathF.Abs(p.Size) * 0.5f;
                if (!(half > 0f) || p.Color.A <= 0f) continue;
                var (r, g, b, a) = p.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                var right = cameraRight * half;
                var up = cameraUp * half;
                Corner(p.Position - right + up, 0f, 0f);
                Corner(p.Position - right - up, 0f, 1f);
                Corner(p.Position + right - up, 1f, 1f);
                Corner(p.Position + right + up, 1f, 0f);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (additive) EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Text in the world: glyph quads of the bold font, facing the camera or lying in the transform's xy plane.</summary>
    private void DrawTexts()
    {
        if (visibleTexts.Count == 0) return;
        var font = BoldFont;
        if (font.Texture.Id == 0 || font.BaseSize <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < visibleTexts.Count; i++) DrawText3D(visibleTexts[i], font);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private unsafe void DrawText3D(TextMesh textMesh, Font font)
    {
        string text = textMesh.Text;
        if (text.Length == 0 || textMesh.Color.A <= 0f || !(textMesh.Size > 0f)) return;
        var t = textMesh.Transform;
        var scale = t.LossyScale;
        Vector3 right, up;
        if (textMesh.FacesCamera)
        {
            right = cameraRight * MathF.Abs(scale.X);
            up = cameraUp * MathF.Abs(scale.Y);
        }
        else
        {
            // Read from −z: looking along the transform's +z, its +x runs to the right.
            right = t.Right * scale.X;
            up = t.Up * scale.Y;
        }
        var origin = t.Position;
        float line = textMesh.Size;
        float k = line / font.BaseSize; // world units per font pixel
        float spacing = line * Spacing;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;

        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float top = lines * line * 0.5f;
        float align = textMesh.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
        var (cr, cg, cb, ca) = textMesh.Color.ToBytes();

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        int start = 0;
        for (int row = 0; row < lines; row++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float x = -LineWidth(font, text, start, end, k, spacing) * align;
            float y = top - row * line;
            for (int i = start; i < end; i++)
            {
                int cp = NextCodepoint(text, ref i, end);
                int g = GlyphIndex(font, cp);
                var glyph = font.Glyphs[g];
                var rec = font.Recs[g];
                if (cp != ' ' && cp != '\t' && rec.Width > 0f)
                {
                    float gx = x + (glyph.OffsetX - pad) * k;
                    float gy = y - (glyph.OffsetY - pad) * k;
                    float w = (rec.Width + 2f * pad) * k;
                    float h = (rec.Height + 2f * pad) * k;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    Rlgl.Color4ub(cr, cg, cb, ca);
                    Corner(origin + right * gx + up * gy, u0, v0);
                    Corner(origin + right * gx + up * (gy - h), u0, v1);
                    Corner(origin + right * (gx + w) + up * (gy - h), u1, v1);
                    Corner(origin + right * (gx + w) + up * gy, u1, v0);
                }
                x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k + spacing;
            }
            start = end + 1;
        }
        Rlgl.End();
    }

    private unsafe float LineWidth(Font font, string text, int start, int end, float k, float spacing)
    {
        float width = 0f;
        int count = 0;
        for (int i = start; i < end; i++)
        {
            int g = GlyphIndex(font, NextCodepoint(text, ref i, end));
            width += (font.Glyphs[g].AdvanceX != 0 ? font.Glyphs[g].AdvanceX : font.Recs[g].Width) * k;
            count++;
        }
        return count > 0 ? width + spacing * (count - 1) : 0f;
    }

    /// <summary>The code point at <paramref name="i"/>, stepping over the low half of a surrogate pair.</summary>
    private static int NextCodepoint(string text, ref int i, int end)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    private int GlyphIndex(Font font, int codepoint)
    {
        if (glyphIndices.TryGetValue(codepoint, out int g)) return g;
        g = System.Math.Clamp(GetGlyphIndex(font, codepoint), 0, System.Math.Max(0, font.GlyphCount - 1));
        glyphIndices[codepoint] = g;
        return g;
    }

    /// <summary>One textured vertex of the batch, at a point of our world.</summary>
    private static void Corner(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
    }
}
