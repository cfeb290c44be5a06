using System.Numerics;
using Raylib_cs;
using Tarvelock.Engine.Rendering;
using static Raylib_cs.Raylib;
using EMesh = Tarvelock.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Tarvelock.Engine.Backends;

/// <summary>
/// Our meshes and textures on the GPU. A mesh is uploaded the first time it is drawn, converted to
/// Raylib's right-handed space (z mirrored, triangles rewound so their fronts stay counter-clockwise,
/// texture rows flipped); a new <see cref="EMesh.Version"/> re-sends the vertices and normals (and
/// colours) in place when the layout is unchanged, as a morphed skinned mesh's does, and uploads the
/// mesh again otherwise. Entries not drawn for a while are freed, soon after a scene change.
/// <para>
/// The CPU side of each upload lives in pinned managed arrays (the draw call checks the index
/// pointer), so nothing native outlives an entry except what <see cref="UnloadMesh"/> frees.
/// </para>
/// </summary>
internal sealed class RaylibMeshCache : IDisposable
{
    /// <summary>Frames a mesh stays uploaded without being drawn.</summary>
    private const int KeepFrames = 600;

    private readonly Dictionary<EMesh, GpuMesh> meshes = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, (Texture2D Texture, int Version)> textures = new(16, ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> stale = new(64);
    private int frame;
    private int sweepAfter = -1;

    /// <summary>Meshes currently uploaded.</summary>
    public int MeshCount => meshes.Count;

    /// <summary>Full uploads so far (first uploads and layout changes).</summary>
    public int Uploads { get; private set; }

    /// <summary>In-place vertex updates so far (morphs, recolours).</summary>
    public int Updates { get; private set; }

    /// <summary>Call once a frame before drawing.</summary>
    public void BeginFrame() => frame++;

    /// <summary>Frees every mesh not drawn during the next frame (the first of a new scene).</summary>
    public void SweepAfterNextFrame() => sweepAfter = frame + 1;

    /// <summary>Call once a frame after drawing: frees meshes left unused.</summary>
    public void EndFrame()
    {
        if (sweepAfter >= 0 && frame >= sweepAfter)
        {
            Sweep(frame);
            sweepAfter = -1;
        }
        else if ((frame & 127) == 0) Sweep(frame - KeepFrames);
    }

    /// <summary>The Raylib mesh for <paramref name="mesh"/>, uploaded or brought up to date here.</summary>
    public RMesh Get(EMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            gpu.LastUsed = frame;
            if (gpu.Version != mesh.Version)
            {
                if (gpu.SameLayout(mesh)) { gpu.Update(mesh); Updates++; }
                else { gpu.Dispose(); gpu = Upload(mesh); meshes[mesh] = gpu; }
            }
            return gpu.Mesh;
        }
        gpu = Upload(mesh);
        meshes[mesh] = gpu;
        return gpu.Mesh;
    }

    /// <summary>The texture for <paramref name="data"/>, uploaded on first use and updated when it changed.</summary>
    public unsafe Texture2D GetTexture(TextureData data)
    {
        if (textures.TryGetValue(data, out var known))
        {
            if (known.Version == data.Version) return known.Texture;
            fixed (byte* p = data.Pixels) UpdateTexture(known.Texture, p);
            textures[data] = (known.Texture, data.Version);
            return known.Texture;
        }
        Texture2D texture;
        fixed (byte* p = data.Pixels)
        {
            var image = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        textures[data] = (texture, data.Version);
        return texture;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) gpu.Dispose();
        meshes.Clear();
        foreach (var (texture, _) in textures.Values) UnloadTexture(texture);
        textures.Clear();
    }

    private GpuMesh Upload(EMesh mesh)
    {
        Uploads++;
        return new GpuMesh(mesh, frame);
    }

    private void Sweep(int usedBefore)
    {
        stale.Clear();
        foreach (var (mesh, gpu) in meshes)
        {
            if (gpu.LastUsed < usedBefore) stale.Add(mesh);
        }
        for (int i = 0; i < stale.Count; i++)
        {
            meshes[stale[i]].Dispose();
            meshes.Remove(stale[i]);
        }
        stale.Clear();
    }

    /// <summary>One uploaded mesh with the converted arrays it was sent from.</summary>
    private sealed unsafe class GpuMesh : IDisposable
    {
        private readonly float[] vertices;
        private readonly float[] normals;
        private readonly float[] texCoords;
        private readonly byte[]? colors;
        private readonly ushort[] indices;
        private bool hasTexCoords;
        private RMesh mesh;

        public GpuMesh(EMesh source, int frame)
        {
            int n = source.VertexCount;
            vertices = GC.AllocateUninitializedArray<float>(n * 3, pinned: true);
            normals = GC.AllocateUninitializedArray<float>(n * 3, pinned: true);
            texCoords = GC.AllocateArray<float>(n * 2, pinned: true);
            colors = source.Colors != null ? GC.AllocateUninitializedArray<byte>(n * 4, pinned: true) : null;
            var src = source.Indices;
            indices = GC.AllocateUninitializedArray<ushort>(src.Length, pinned: true);
            // Mirroring z makes the clockwise fronts wind counter-clockwise on screen, as OpenGL
            // expects, only once two corners of each triangle are swapped.
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                indices[t] = (ushort)src[t];
                indices[t + 1] = (ushort)src[t + 2];
                indices[t + 2] = (ushort)src[t + 1];
            }
            FillVertices(source);

            mesh = new RMesh
            {
                VertexCount = n,
                TriangleCount = src.Length / 3,
                Vertices = Pin(vertices),
                Normals = Pin(normals),
                TexCoords = Pin(texCoords),
                Colors = colors != null ? Pin(colors) : null,
                Indices = Pin(indices),
            };
            UploadMesh(ref mesh, false);
            Version = source.Version;
            LastUsed = frame;
        }

        public RMesh Mesh => mesh;

        public int Version { get; private set; }

        public int LastUsed { get; set; }

        /// <summary>True when only vertex values changed: same vertex count, same triangles, colours still there or still absent.</summary>
        public bool SameLayout(EMesh source)
        {
            var src = source.Indices;
            if (source.VertexCount != mesh.VertexCount || src.Length != indices.Length || (source.Colors != null) != (colors != null)) return false;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                if (indices[t] != src[t] || indices[t + 1] != src[t + 2] || indices[t + 2] != src[t + 1]) return false;
            }
            return true;
        }

        /// <summary>Sends the new positions, normals, colours and texture coordinates into the existing buffers.</summary>
        public void Update(EMesh source)
        {
            bool hadTexCoords = hasTexCoords;
            FillVertices(source);
            int n = mesh.VertexCount;
            UpdateMeshBuffer(mesh, 0, Pin(vertices), n * 3 * sizeof(float), 0);
            UpdateMeshBuffer(mesh, 2, Pin(normals), n * 3 * sizeof(float), 0);
            if (colors != null) UpdateMeshBuffer(mesh, 3, Pin(colors), n * 4, 0);
            if (hasTexCoords || hadTexCoords) UpdateMeshBuffer(mesh, 1, Pin(texCoords), n * 2 * sizeof(float), 0);
            Version = source.Version;
        }

        public void Dispose()
        {
            if (mesh.VaoId == 0 && mesh.VboId == null) return;
            // The arrays are managed: only the GPU objects and the id list are Raylib's to free.
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.TexCoords = null;
            mesh.Colors = null;
            mesh.Indices = null;
            UnloadMesh(mesh);
            mesh = default;
        }

        private void FillVertices(EMesh source)
        {
            var p = source.Positions;
            var nn = source.Normals;
            for (int i = 0; i < p.Length; i++)
            {
                int o = i * 3;
                vertices[o] = p[i].X;
                vertices[o + 1] = p[i].Y;
                vertices[o + 2] = -p[i].Z;
                normals[o] = nn[i].X;
                normals[o + 1] = nn[i].Y;
                normals[o + 2] = -nn[i].Z;
            }
            var uv = source.TexCoords;
            if (uv != null)
            {
                for (int i = 0; i < uv.Length; i++)
                {
                    texCoords[i * 2] = uv[i].X;
                    texCoords[i * 2 + 1] = 1f - uv[i].Y; // texture rows are stored from the top
                }
            }
            else if (hasTexCoords) Array.Clear(texCoords);
            hasTexCoords = uv != null;
            var c = source.Colors;
            if (c != null && colors != null)
            {
                for (int i = 0; i < c.Length; i++)
                {
                    var (r, g, b, a) = c[i].ToBytes();
                    int o = i * 4;
                    colors[o] = r;
                    colors[o + 1] = g;
                    colors[o + 2] = b;
                    colors[o + 3] = a;
                }
            }
        }

        // The arrays live on the pinned heap: their addresses never move.
        private static T* Pin<T>(T[] array) where T : unmanaged
        {
            fixed (T* p = array) return p;
        }
    }
}
