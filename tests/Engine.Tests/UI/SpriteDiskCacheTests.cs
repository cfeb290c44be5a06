/*
 * Checks that painted sprites survive a trip through the disk cache, and that an entry which
 * cannot be read or written is a miss rather than an exception. Each build name has its own folder
 * below the root, so two caches on one root do not see each other's entries. The last test uses no
 * cache and covers SpriteCanvas.Fill alone.
 */
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.UI;

public sealed class SpriteDiskCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own root and Dispose clears it
    /// afterwards.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Not every test creates the folder, and deleting a missing one throws.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    private static Sprite Painted()
    {
        var canvas = new SpriteCanvas(40, 24);
        // The box covers 2 to 38 by 2 to 22, which leaves a clear margin. The four border values
        // below all differ, so swapped sides would show after reading.
        canvas.Fill(p => Sdf.RoundedBox(p, new(20, 12), new(18, 10), 6), new Color(0.9f, 0.5f, 0.2f, 0.8f));
        return canvas.ToSprite("panel", new SpriteBorder(6, 5, 4, 3), pixelsPerUnit: 2f);
    }

    [Fact]
    public void AWrittenSpriteIsReadBackAsItWasPainted()
    {
        var cache = new SpriteDiskCache(root, "build-a");
        var painted = Painted();
        cache.Write("kit-panel:1", painted);

        var read = cache.TryRead("kit-panel:1");

        Assert.NotNull(read);
        Assert.Equal((painted.Name, painted.Width, painted.Height, painted.Border, painted.PixelsPerUnit),
            (read.Name, read.Width, read.Height, read.Border, read.PixelsPerUnit));
        Assert.Equal(painted.Pixels, read.Pixels);
        Assert.Null(cache.TryRead("kit-panel:2"));
    }

    public static TheoryData<string> Damages => new() { "truncated", "garbage", "trailing", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsAMissNotACrash(string damage)
    {
        var cache = new SpriteDiskCache(root, "build-a");
        cache.Write("key", Painted());
        string file = Assert.Single(Directory.GetFiles(cache.Folder));
        var bytes = File.ReadAllBytes(file);
        // The garbage keeps the file's length, so a size check alone would not catch it. "empty"
        // has no arm of its own and falls to the default.
        File.WriteAllBytes(file, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 37)).ToArray(),
            "trailing" => [.. bytes, 1, 2, 3],
            _ => [],
        });

        Assert.Null(cache.TryRead("key"));
    }

    [Fact]
    public async Task AnotherBuildStartsEmptyAndItsFolderIsRemoved()
    {
        var old = new SpriteDiskCache(root, "build-a");
        old.Write("key", Painted());
        var current = new SpriteDiskCache(root, "build-b");
        current.Write("other", Painted());

        Assert.Null(current.TryRead("key"));
        await current.RemoveOtherBuildsAsync();
        Assert.False(Directory.Exists(old.Folder), "the other build's sprites are gone");
        Assert.NotNull(current.TryRead("other"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsNotUsed()
    {
        Directory.CreateDirectory(root);
        string blocker = Path.Combine(root, "a-file");
        File.WriteAllText(blocker, "not a folder");
        // The root given here is a file, so no folder can be made below it, and Write has to
        // absorb that failure.
        var cache = new SpriteDiskCache(blocker, "build-a");

        cache.Write("key", Painted());

        Assert.Null(cache.TryRead("key"));
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
    }

    [Fact]
    public void AFaultInALargePicturesShapeSurfacesAsItself()
    {
        // Large pictures are painted on several threads; the caller still sees the shape's own exception.
        var canvas = new SpriteCanvas(512, 512);
        // Assert.Throws wants the exact type, so an AggregateException from the worker threads
        // would fail here.
        Assert.Throws<InvalidOperationException>(() => canvas.Fill(p => p.Y > 300 ? throw new InvalidOperationException("bad shape") : -1f, Color.White));
    }
}
