using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvelock.Engine.Backends;

/// <summary>Finds the system's TrueType fonts through fontconfig and loads them with the characters the games write.</summary>
public static class RaylibFonts
{
    // Places Debian puts its fonts, tried when fontconfig is missing or answers nothing usable.
    private static readonly string[] wellKnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    ];

    /// <summary>Latin-1 and the punctuation of written dialogue (dashes, ellipsis, curly quotes, bullet, euro).</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2039, 0x203A]);
        return list.ToArray();
    }

    /// <summary>
    /// Starts looking the font file up at once (fontconfig takes a few milliseconds), so the
    /// answer is there by the time the window is open.
    /// </summary>
    public static Task<string?> FindAsync(params string[] patterns) => Task.Run(() => Find(patterns));

    /// <summary>The first existing TrueType or OpenType file fontconfig names for <paramref name="patterns"/>, else a well-known file, else null.</summary>
    public static string? Find(params string[] patterns)
    {
        foreach (var pattern in patterns)
        {
            var file = FcMatch(pattern);
            if (file != null) return file;
        }
        return wellKnownFiles.FirstOrDefault(File.Exists);
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            var file = output.Result.Trim();
            string ext = Path.GetExtension(file).ToLowerInvariant();
            return file.Length > 0 && (ext is ".ttf" or ".otf") && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null; // fontconfig not installed
        }
    }

    /// <summary>
    /// Loads <paramref name="file"/> at <paramref name="size"/> pixels with <see cref="Codepoints"/>,
    /// filtered for scaling; the built-in font when the file is missing or unreadable.
    /// </summary>
    public static Font Load(string? file, int size, out bool isBuiltIn)
    {
        if (file != null && File.Exists(file))
        {
            var font = LoadFontEx(file, size, Codepoints, Codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                isBuiltIn = false;
                return font;
            }
            if (font.Texture.Id != 0) UnloadFont(font);
        }
        isBuiltIn = true;
        return GetFontDefault();
    }
}
