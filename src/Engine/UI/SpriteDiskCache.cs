using System.Security.Cryptography;
using System.Text;

namespace Tarvelock.Engine.UI;

/// <summary>
/// Keeps the procedural sprites of <see cref="SpriteFactory"/> on disk between runs, so a screen's
/// pictures are read back at start-up instead of painted again. A sprite is a pure function of its
/// key and of the code that paints it, so the folder is one per build of that code (the
/// <paramref name="version"/> the app gives, from its assemblies' build ids); folders of other
/// builds are removed. It is only a cache: a file that is missing, damaged, or of another key is
/// painted again, and a folder that cannot be written is simply not used.
/// </summary>
public sealed class SpriteDiskCache
{
    private const int Magic = 0x52505354; // "TSPR"
    private const int FormatVersion = 1;

    private readonly string folder;
    private volatile bool writable = true;

    /// <param name="root">The folder the cache keeps its builds' folders in.</param>
    /// <param name="version">Names the build of the painting code; a different build starts an empty cache.</param>
    public SpriteDiskCache(string root, string version)
    {
        Root = root;
        folder = Path.Combine(root, "sprites-" + version);
    }

    public string Root { get; }

    /// <summary>The folder of this build's sprites.</summary>
    public string Folder => folder;

    /// <summary>A cache whose version is the build ids of <paramref name="assemblies"/>: any rebuild of them changes it.</summary>
    public static SpriteDiskCache ForBuild(string root, IEnumerable<System.Reflection.Assembly> assemblies)
    {
        var ids = string.Join(",", assemblies.Select(a => a.ManifestModule.ModuleVersionId.ToString("N")));
        return new SpriteDiskCache(root, Hash(ids)[..16]);
    }

    /// <summary>Removes the folders other builds left (on a worker thread; a folder in use is left).</summary>
    public Task RemoveOtherBuildsAsync() => Task.Run(() =>
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var dir in Directory.GetDirectories(Root, "sprites-*"))
            {
                if (Path.GetFullPath(dir) == Path.GetFullPath(folder)) continue;
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    });

    /// <summary>The sprite stored under <paramref name="key"/>, or null when there is none that can be read.</summary>
    public Sprite? TryRead(string key)
    {
        string path = PathOf(key);
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != FormatVersion) return null;
            if (reader.ReadString() != key) return null;
            string name = reader.ReadString();
            int width = reader.ReadInt32(), height = reader.ReadInt32();
            var border = new SpriteBorder(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            float pixelsPerUnit = reader.ReadSingle();
            if (width is <= 0 or > 4096 || height is <= 0 or > 4096) return null;
            var pixels = reader.ReadBytes(width * height * 4);
            if (pixels.Length != width * height * 4 || reader.BaseStream.Position != reader.BaseStream.Length) return null;
            return new Sprite(name, width, height, pixels, border, pixelsPerUnit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Stores <paramref name="sprite"/> under <paramref name="key"/>; a failure only means it is painted again next time.</summary>
    public void Write(string key, Sprite sprite)
    {
        if (!writable) return;
        string path = PathOf(key);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var writer = new BinaryWriter(File.Create(temp), Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(key);
                writer.Write(sprite.Name);
                writer.Write(sprite.Width);
                writer.Write(sprite.Height);
                writer.Write(sprite.Border.Left);
                writer.Write(sprite.Border.Bottom);
                writer.Write(sprite.Border.Right);
                writer.Write(sprite.Border.Top);
                writer.Write(sprite.PixelsPerUnit);
                writer.Write(sprite.Pixels);
            }
            // Whole files only: a reader never sees one half written.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private string PathOf(string key) => Path.Combine(folder, Hash(key)[..32] + ".sprite");

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
}
