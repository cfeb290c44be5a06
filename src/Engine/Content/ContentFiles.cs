using System.Buffers;
using System.Text;

namespace Tarvelock.Engine.Content;

/// <summary>
/// Reads content files for the loaders and checks: every file the same way, and every problem as a
/// <see cref="ContentError"/> that names the file, so one bad file never hides the others.
/// </summary>
public static class ContentFiles
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text of the file at <paramref name="path"/>, reported as <paramref name="name"/>; none,
    /// with an error added, when it is missing, is a folder, cannot be read, is not UTF-8 or holds a
    /// NUL byte. A leading byte-order mark is dropped.
    /// </summary>
    public static string? ReadText(string path, string name, List<ContentError> errors)
    {
        var bytes = ReadBytes(path, name, errors);
        if (bytes == null) return null;
        var problem = CheckText(bytes);
        if (problem is { } p)
        {
            errors.Add(new ContentError(name, p.Line, p.Message));
            return null;
        }
        int start = HasByteOrderMark(bytes) ? 3 : 0;
        return Utf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The bytes of the file, or none with an error that says what is wrong with it.</summary>
    public static byte[]? ReadBytes(string path, string name, List<ContentError> errors)
    {
        try
        {
            if (Directory.Exists(path))
            {
                errors.Add(new ContentError(name, 0, "is a folder, not a file"));
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            errors.Add(new ContentError(name, 0, "is missing"));
        }
        catch (UnauthorizedAccessException)
        {
            errors.Add(new ContentError(name, 0, "cannot be read: permission denied"));
        }
        catch (IOException e)
        {
            errors.Add(new ContentError(name, 0, "cannot be read: " + e.Message));
        }
        return null;
    }

    /// <summary>True when the bytes start with the UTF-8 byte-order mark.</summary>
    public static bool HasByteOrderMark(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Encoding.UTF8.Preamble);

    /// <summary>The first line that is not UTF-8 text or holds a NUL byte, with what is wrong; none when the text is sound.</summary>
    public static (int Line, string Message)? CheckText(ReadOnlySpan<byte> bytes)
    {
        int nul = bytes.IndexOf((byte)0);
        int invalid = -1;
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            for (int at = 0; at < bytes.Length;)
            {
                if (Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != OperationStatus.Done) { invalid = at; break; }
                at += used;
            }
        }
        if (nul < 0 && invalid < 0) return null;
        if (invalid < 0 || (nul >= 0 && nul < invalid))
            return (LineAt(bytes, nul), "holds a NUL byte; content files are plain UTF-8 text");
        return (LineAt(bytes, invalid), $"byte 0x{bytes[invalid]:X2} is not UTF-8 text; save the file as UTF-8");
    }

    private static int LineAt(ReadOnlySpan<byte> bytes, int offset) => bytes[..offset].Count((byte)'\n') + 1;
}
