using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Tarvelock.Engine.Backends;

/// <summary>How the window opens.</summary>
public sealed record RaylibWindowOptions
{
    /// <summary>The window's size in pixels when it opens; portrait 540 × 960 unless set.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tarvelock";

    /// <summary>Frames per second aimed at, alongside vsync (which a virtual X screen does not honour).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// The render target has this many pixels per screen pixel in each direction and is filtered
    /// down when shown: antialiasing that also works for a render texture, which takes no MSAA.
    /// </summary>
    public int Supersample { get; init; } = 2;

    /// <summary>Open the window hidden (start-up measurements).</summary>
    public bool Hidden { get; init; }
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>A copy of the last frame: RGB bytes, rows from the top.</summary>
public sealed record ScreenCapture(int Width, int Height, byte[] Rgb);

/// <summary>
/// The desktop window. Each frame is drawn into a portrait render target the size of the virtual
/// screen and shown centred in the window, letterboxed and never stretched; the pointer is the left
/// mouse button or the first touch, in virtual-screen pixels with the origin at the bottom-left.
/// F11 switches full screen; Escape or the close button asks to close. Only one window can be open
/// in a process.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    /// <summary>The widest the virtual screen gets relative to its height: a phone held upright.</summary>
    public const float PortraitAspect = 9f / 16f;

    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private static readonly RColor letterbox = new(14, 11, 18, 255);
    private static bool windowOpen;

    private readonly int supersample;
    private RenderTexture2D target;
    private int offsetX, offsetY;
    private bool disposed;
    private bool closeRequested;

    public RaylibBackend(RaylibWindowOptions? options = null)
    {
        options ??= new RaylibWindowOptions();
        if (windowOpen) throw new InvalidOperationException("A window is already open in this process.");
        if (!HasDisplay())
            throw new WindowUnavailableException("no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless, or run under xvfb-run");

        // fontconfig answers while the window opens.
        var boldLookup = RaylibFonts.FindAsync("sans-serif:bold", "sans-serif");
        var regularLookup = RaylibFonts.FindAsync("sans-serif");

        SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(System.Math.Max(90, options.Width), System.Math.Max(160, options.Height), options.Title);
        if (!IsWindowReady()) throw new WindowUnavailableException("the window could not be opened (is OpenGL available?)");
        windowOpen = true;
        try
        {
            SetWindowMinSize(90, 160);
            SetExitKey(KeyboardKey.Escape);
            int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
            SetTargetFPS(options.TargetFps > 0 ? options.TargetFps : refresh > 0 ? refresh : 60);
            var icon = WindowIcon.Generate();
            SetWindowIcon(icon);
            UnloadImage(icon);

            supersample = System.Math.Clamp(options.Supersample, 1, 4);
            Renderer = new RaylibRenderer(boldLookup.GetAwaiter().GetResult(), regularLookup.GetAwaiter().GetResult(), supersample);
            FitTarget();
        }
        catch
        {
            CloseWindow();
            windowOpen = false;
            throw;
        }
    }

    public bool IsInteractive => true;

    /// <summary>The virtual screen in pixels: portrait, as tall as the window.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public bool CloseRequested => closeRequested;

    /// <summary>Draws the scene; other parts of the engine extend it.</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>The Stopwatch timestamp just before the last frame was handed to the screen.</summary>
    public long LastWorkEnd { get; private set; }

    /// <summary>The Stopwatch timestamp just after the last frame was handed to the screen.</summary>
    public long LastPresent { get; private set; }

    public long FramesPresented { get; private set; }

    /// <summary>True when a window can be opened here (an X or Wayland display is set).</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void SetTitle(string title) => SetWindowTitle(title);

    /// <summary>Resizes the window as a person dragging its border would (tests).</summary>
    internal void ResizeWindow(int width, int height) => SetWindowSize(width, height);

    /// <summary>Puts the mouse cursor at a point of the window, in window pixels from the top-left (tests).</summary>
    internal void MoveMouse(int x, int y) => SetMousePosition(x, y);

    public void BeginFrame()
    {
        if (WindowShouldClose()) closeRequested = true;
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        FitTarget();
    }

    public PointerSample ReadPointer()
    {
        bool touch = GetTouchPointCount() > 0;
        bool down = touch || IsMouseButtonDown(MouseButton.Left);
        var p = touch ? GetTouchPosition(0) : GetMousePosition();
        // Window coordinates → render pixels → virtual screen, y up.
        float sx = GetRenderWidth() / (float)System.Math.Max(1, GetScreenWidth());
        float sy = GetRenderHeight() / (float)System.Math.Max(1, GetScreenHeight());
        float x = p.X * sx - offsetX;
        float y = p.Y * sy - offsetY;
        return new PointerSample(down, new Vector2(x, ScreenHeight - y));
    }

    public void Render(GameHost host)
    {
        BeginTextureMode(target);
        Renderer.Draw(host, ScreenWidth, ScreenHeight);
        EndTextureMode();
        Present();
    }

    /// <summary>Shows a screen of text instead of the game (broken content, a failure at start).</summary>
    public void RenderMessage(string title, IReadOnlyList<string> lines)
    {
        BeginFrame();
        BeginTextureMode(target);
        Renderer.DrawMessage(title, lines, ScreenWidth, ScreenHeight);
        EndTextureMode();
        Present();
    }

    private void Present()
    {
        BeginDrawing();
        ClearBackground(letterbox);
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height); // render targets are stored upside down
        var dest = new Rectangle(offsetX, offsetY, ScreenWidth, ScreenHeight);
        // A plain copy: translucent drawing leaves the target's alpha below 1, which must not let
        // the letterbox colour show through the picture.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
        EndBlendMode();
        LastWorkEnd = Stopwatch.GetTimestamp();
        EndDrawing();
        LastPresent = Stopwatch.GetTimestamp();
        FramesPresented++;
    }

    /// <summary>Sizes the virtual screen to the window and remakes the render target when it changed.</summary>
    private void FitTarget()
    {
        int rw = System.Math.Max(1, GetRenderWidth());
        int rh = System.Math.Max(1, GetRenderHeight());
        int w = System.Math.Min(rw, (int)MathF.Round(rh * PortraitAspect));
        int h = rh;
        offsetX = (rw - w) / 2;
        offsetY = 0;
        if (w == ScreenWidth && h == ScreenHeight && target.Id != 0) return;
        if (target.Id != 0) UnloadRenderTexture(target);
        ScreenWidth = w;
        ScreenHeight = h;
        target = LoadRenderTexture(w * supersample, h * supersample);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The last frame as drawn, at the virtual screen's size.</summary>
    public ScreenCapture CaptureScreen()
    {
        var image = ReadTarget();
        try
        {
            var rgb = new byte[image.Width * image.Height * 3];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
            }
            return new ScreenCapture(image.Width, image.Height, rgb);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Saves the last frame as an RGB PNG file.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new IOException($"{path}: a screenshot is saved as a .png file");
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = ReadTarget();
        try
        {
            if (!ExportImage(image, full)) throw new IOException($"{path}: the screenshot could not be written");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    // Translucent drawing lowers the target's alpha, so the copy drops it.
    private Image ReadTarget()
    {
        var image = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref image);
        if (supersample != 1) ImageResize(ref image, ScreenWidth, ScreenHeight);
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Renderer.Dispose();
        if (target.Id != 0) UnloadRenderTexture(target);
        CloseWindow();
        windowOpen = false;
    }
}
