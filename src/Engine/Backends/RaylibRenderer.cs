using System.Numerics;
using Raylib_cs;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.UI;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Tarvelock.Engine.Backends;

/// <summary>
/// Draws a frame of the active scene for the backend: the background, then the user interface's
/// draw list on top. The target has <see cref="PixelScale"/> pixels per screen pixel; 3D drawing
/// fills it as it is, 2D drawing in screen pixels goes between <see cref="BeginScreenSpace"/> and
/// <see cref="EndScreenSpace"/>, placed at <see cref="ScreenOrigin"/>.
/// </summary>
public sealed partial class RaylibRenderer : IDisposable
{
    /// <summary>The UI fonts' size in screen pixels as loaded; labels scale them.</summary>
    public const int BaseFontSize = 48;

    private static readonly RColor background = new(24, 20, 30, 255);

    /// <summary>The colour behind everything when there is no 3D scene.</summary>
    internal static RColor Background => background;
    private readonly List<UiDrawCommand> uiCommands = new(1024);
    private bool disposed;

    /// <param name="boldFontFile">The TrueType file of the bold interface font; null for the built-in font.</param>
    /// <param name="regularFontFile">The regular weight; null to use the bold one.</param>
    /// <param name="pixelScale">Target pixels per screen pixel.</param>
    public RaylibRenderer(string? boldFontFile, string? regularFontFile, int pixelScale)
    {
        PixelScale = pixelScale;
        BoldFont = RaylibFonts.Load(boldFontFile, BaseFontSize * pixelScale, out bool builtIn);
        FontIsBuiltIn = builtIn;
        FontFile = builtIn ? null : boldFontFile;
        if (!builtIn && regularFontFile != null && regularFontFile != boldFontFile)
        {
            RegularFont = RaylibFonts.Load(regularFontFile, BaseFontSize * pixelScale, out bool regularBuiltIn);
            if (regularBuiltIn) RegularFont = BoldFont;
        }
        else RegularFont = BoldFont;
        TextMeasurer = new RaylibTextMeasurer(this);
    }

    public int PixelScale { get; }

    /// <summary>The bold weight: titles, buttons, bold labels and the message screen.</summary>
    public Font BoldFont { get; }
    public Font RegularFont { get; }
    public bool FontIsBuiltIn { get; }
    public string? FontFile { get; }

    /// <summary>Measures text as this renderer draws it; given to the scene's <see cref="UiSystem"/>.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The 3D scene of <paramref name="host"/> on a screen of <paramref name="width"/> × <paramref name="height"/> pixels, or the plain background when it has none.</summary>
    public void DrawBackground(GameHost host, int width, int height)
    {
        if (!DrawScene(host, width, height)) ClearBackground(background);
    }

    /// <summary>Clears the current target to the plain background colour.</summary>
    public void ClearScreen() => ClearBackground(background);

    /// <summary>The user interface of the host's canvases, over whatever is drawn already.</summary>
    public void DrawUi(GameHost host)
    {
        var ui = host.FindSystem<UiSystem>();
        if (ui == null) return;
        if (ui.TextMeasurer != TextMeasurer) ui.TextMeasurer = TextMeasurer;
        ui.BuildDrawList(uiCommands);
        if (uiCommands.Count == 0) return;
        BeginScreenSpace();
        for (int i = 0; i < uiCommands.Count; i++)
        {
            var c = uiCommands[i];
            if (c.Kind == UiDrawKind.Image) DrawImage(c);
            else DrawLabel(c);
        }
        EndScreenSpace();
    }

    /// <summary>A screen of text: a title and lines, wrapped to the screen's width.</summary>
    public void DrawMessage(string title, IReadOnlyList<string> lines, int width, int height)
    {
        ClearBackground(background);
        BeginScreenSpace();
        float margin = width * 0.06f;
        float y = height * 0.08f;
        float titleSize = MathF.Max(14f, width / 18f);
        float lineSize = MathF.Max(10f, width / 34f);
        y = DrawWrapped(title, margin, y, width - 2 * margin, titleSize, new RColor(240, 110, 100, 255)) + lineSize;
        foreach (var line in lines)
        {
            if (y > height - lineSize) break;
            y = DrawWrapped(line, margin, y, width - 2 * margin, lineSize, new RColor(235, 228, 214, 255)) + lineSize * 0.4f;
        }
        EndScreenSpace();
    }

    /// <summary>From here, 2D drawing is in screen pixels, origin top-left.</summary>
    public void BeginScreenSpace() =>
        BeginMode2D(new Camera2D { Zoom = PixelScale, Offset = ScreenOrigin, Target = Vector2.Zero, Rotation = 0f });

    /// <summary>
    /// Where the screen's top-left corner lies in the current target, in its pixels: zero in a render
    /// target, the letterbox offset when drawing straight into the window.
    /// </summary>
    public Vector2 ScreenOrigin { get; set; }

    public void EndScreenSpace() => EndMode2D();

    private float DrawWrapped(string text, float x, float y, float maxWidth, float size, RColor color)
    {
        var lines = new List<string>();
        TextLayout.Wrap(text, size, maxWidth, TextMeasurer, lines, true, Label.DefaultFont, bold: true);
        foreach (var line in lines)
        {
            DrawTextSpan(BoldFont, line, new Vector2(x, y), Vector2.Zero, 0f, size, color);
            y += size * 1.2f;
        }
        return y;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DisposeScene();
        DisposeUi();
        if (!FontIsBuiltIn)
        {
            if (RegularFont.Texture.Id != BoldFont.Texture.Id) UnloadFont(RegularFont);
            UnloadFont(BoldFont);
        }
    }
}
