using System.IO.Hashing;
using System.Runtime.InteropServices;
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
/// The converted data goes through one set of pinned scratch arrays that the cache owns and grows
/// to the largest mesh: the GPU keeps its own copy, so an upload or an update allocates nothing on
/// the managed heap once the scratch has grown; the entries are values in the cache's table.
/// </para>
/// </summary>
internal sealed class RaylibMeshCache : IDisposable
{
    /// <summary>Frames a mesh stays uploaded without being drawn.</summary>
    private const int KeepFrames = 600;

    private readonly Dictionary<EMesh, GpuMesh> meshes = new(256, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, (Texture2D Texture, int Version)> textures = new(16, ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> stale = new(64);
    private readonly Scratch scratch = new();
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
        ref var gpu = ref CollectionsMarshal.GetValueRefOrAddDefault(meshes, mesh, out bool known);
        if (!known)
        {
            Upload(ref gpu, mesh);
            return gpu.Mesh;
        }
        gpu.LastUsed = frame;
        if (gpu.Version != mesh.Version)
        {
            if (gpu.SameLayout(mesh)) { gpu.Update(mesh, scratch); Updates++; }
            else { gpu.Unload(); Upload(ref gpu, mesh); }
        }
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
        foreach (var gpu in meshes.Values) gpu.Unload();
        meshes.Clear();
        foreach (var (texture, _) in textures.Values) UnloadTexture(texture);
        textures.Clear();
    }

    private void Upload(ref GpuMesh gpu, EMesh mesh)
    {
        Uploads++;
        gpu.Upload(mesh, scratch, frame);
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
            meshes[stale[i]].Unload();
            meshes.Remove(stale[i]);
        }
        stale.Clear();
    }

    /// <summary>
    /// Pinned arrays the vertex data is converted into on its way to the GPU, grown to the largest
    /// mesh seen. The pinned heap never moves them, so their addresses can go to Raylib.
    /// </summary>
    private sealed unsafe class Scratch
    {
        // Room for the games' largest meshes from the start (about 800 KB; the workshop's biggest
        // has some 14,600 vertices and 24,000 indices), so a screen shown later in a session never
        // grows it while the game runs.
        private const int FirstVertices = 16_384, FirstIndices = 24_576;

        private float[] vertices = [], normals = [], texCoords = [];
        private byte[] colors = [];
        private ushort[] indices = [];

        public Scratch() => Fit(FirstVertices, FirstIndices);

        public float* Vertices => Pin(vertices);
        public float* Normals => Pin(normals);
        public float* TexCoords => Pin(texCoords);
        public byte* Colors => Pin(colors);
        public ushort* Indices => Pin(indices);

        /// <summary>Room for <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices.</summary>
        public void Fit(int vertexCount, int indexCount)
        {
            Grow(ref vertices, vertexCount * 3);
            Grow(ref normals, vertexCount * 3);
            Grow(ref texCoords, vertexCount * 2);
            Grow(ref colors, vertexCount * 4);
            Grow(ref indices, indexCount);
        }

        /// <summary>
        /// The mesh's triangles rewound: mirroring z makes the clockwise fronts wind counter-clockwise
        /// on screen, as OpenGL expects, only once two corners of each triangle are swapped.
        /// </summary>
        public void FillIndices(EMesh source)
        {
            var src = source.Indices;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                indices[t] = (ushort)src[t];
                indices[t + 1] = (ushort)src[t + 2];
                indices[t + 2] = (ushort)src[t + 1];
            }
        }

        /// <summary>Positions and normals with z mirrored, texture rows flipped, colours as bytes.</summary>
        public void FillVertices(EMesh source)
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
            else Array.Clear(texCoords, 0, p.Length * 2);
            var c = source.Colors;
            if (c != null)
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

        private static void Grow<T>(ref T[] array, int length) where T : unmanaged
        {
            if (array.Length >= length) return;
            array = GC.AllocateArray<T>((int)System.Math.Min(Array.MaxLength, System.Math.Max(length, System.Math.Max(256L, array.Length * 2L))), pinned: true);
        }

        private static T* Pin<T>(T[] array) where T : unmanaged
        {
            fixed (T* p = array) return p;
        }
    }

    /// <summary>
    /// One uploaded mesh: its GPU buffers and what it was sent from. Raylib's draw call tells an
    /// indexed mesh by a non-null index pointer and reads the indices from the GPU, so the entry
    /// points it at a shared placeholder rather than holding a copy.
    /// </summary>
    private unsafe struct GpuMesh
    {
        private static readonly ushort[] indexMarker = GC.AllocateArray<ushort>(1, pinned: true);

        private RMesh mesh;
        private int indexCount;
        private bool hasColors;
        private bool hasTexCoords;
        private ulong indexHash;

        public readonly RMesh Mesh => mesh;

        public int Version { get; private set; }

        public int LastUsed { get; set; }

        public void Upload(EMesh source, Scratch scratch, int frame)
        {
            int n = source.VertexCount;
            var src = source.Indices;
            scratch.Fit(n, src.Length);
            scratch.FillIndices(source);
            scratch.FillVertices(source);
            hasColors = source.Colors != null;
            hasTexCoords = source.TexCoords != null;
            indexCount = src.Length;
            indexHash = HashOf(src);
            mesh = new RMesh
            {
                VertexCount = n,
                TriangleCount = src.Length / 3,
                Vertices = scratch.Vertices,
                Normals = scratch.Normals,
                TexCoords = scratch.TexCoords,
                Colors = hasColors ? scratch.Colors : null,
                Indices = scratch.Indices,
            };
            UploadMesh(ref mesh, false);
            // The GPU holds the data now: nothing of the scratch may stay in the entry.
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.TexCoords = null;
            mesh.Colors = null;
            fixed (ushort* marker = indexMarker) mesh.Indices = marker;
            Version = source.Version;
            LastUsed = frame;
        }

        /// <summary>True when only vertex values changed: same vertex count, same triangles, colours still there or still absent.</summary>
        public readonly bool SameLayout(EMesh source) =>
            source.VertexCount == mesh.VertexCount && source.Indices.Length == indexCount
            && (source.Colors != null) == hasColors && HashOf(source.Indices) == indexHash;

        /// <summary>Sends the new positions, normals, colours and texture coordinates into the existing buffers.</summary>
        public void Update(EMesh source, Scratch scratch)
        {
            bool hadTexCoords = hasTexCoords;
            int n = mesh.VertexCount;
            scratch.Fit(n, 0);
            scratch.FillVertices(source);
            hasTexCoords = source.TexCoords != null;
            UpdateMeshBuffer(mesh, 0, scratch.Vertices, n * 3 * sizeof(float), 0);
            UpdateMeshBuffer(mesh, 2, scratch.Normals, n * 3 * sizeof(float), 0);
            if (hasColors) UpdateMeshBuffer(mesh, 3, scratch.Colors, n * 4, 0);
            if (hasTexCoords || hadTexCoords) UpdateMeshBuffer(mesh, 1, scratch.TexCoords, n * 2 * sizeof(float), 0);
            Version = source.Version;
        }

        /// <summary>Frees the GPU buffers; the entry can be uploaded again.</summary>
        public void Unload()
        {
            if (mesh.VaoId == 0 && mesh.VboId == null) return;
            // The CPU arrays are not Raylib's: only the GPU objects and the id list are its to free.
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.TexCoords = null;
            mesh.Colors = null;
            mesh.Indices = null;
            UnloadMesh(mesh);
            mesh = default;
        }

        /// <summary>A fingerprint of the triangles, to tell a morph (same triangles) from a new layout.</summary>
        private static ulong HashOf(int[] indices) => XxHash3.HashToUInt64(MemoryMarshal.AsBytes(indices.AsSpan()));
    }
}
