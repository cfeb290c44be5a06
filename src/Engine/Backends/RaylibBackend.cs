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

    /// <summary>Frames per second aimed at, alongside vsync (which a virtual X screen does not honour); 0 for the monitor's rate.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// The render target has this many pixels per screen pixel in each direction and is filtered
    /// down when shown: antialiasing that also works for a render texture, which takes no MSAA.
    /// Null picks by renderer: 2 on a graphics card; 1 on a software renderer, which cannot afford
    /// four times the pixels and smooths the 3D scene's edges with a filter pass instead.
    /// </summary>
    public int? Supersample { get; init; }

    /// <summary>
    /// The 3D scene's resolution as a share of the screen's, in each direction (0.25 to 1); the
    /// user interface always has the screen's full resolution. It applies where the scene goes
    /// through the smoothing pass, on a software renderer (a graphics card draws it supersampled, in
    /// full); null there takes as much as <see cref="RaylibBackend.SoftwareScenePixels"/> allows, so a
    /// large window keeps its frame rate.
    /// </summary>
    public float? SceneScale { get; init; }

    /// <summary>Open the window hidden (start-up measurements).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// The smallest window allowed, in pixels; smaller windows are grown back to it, whether opened
    /// so or resized by the user.
    /// </summary>
    public int MinWidth { get; init; } = 90;
    public int MinHeight { get; init; } = 160;

    /// <summary>True: Escape asks to close the window. False: Escape is a key like any other, for the game to read.</summary>
    public bool EscapeCloses { get; init; } = true;
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>A copy of the last frame: RGB bytes, rows from the top.</summary>
public sealed record ScreenCapture(int Width, int Height, byte[] Rgb);

/// <summary>
/// The desktop window. Each frame shows a portrait virtual screen centred in the window, letterboxed
/// and never stretched; the pointer is the left mouse button or the first touch, in virtual-screen
/// pixels with the origin at the bottom-left. F11 switches full screen; Escape or the close button
/// asks to close. Only one window can be open in a process.
/// <para>
/// Edges are antialiased one of two ways, picked by renderer. On a graphics card the frame is drawn
/// into a supersampled render target and filtered down into the window. On a software renderer,
/// where pixels are what costs, the 3D scene is drawn into a render target, at screen size or,
/// on a large screen, at the lower size that keeps the frame rate (see
/// <see cref="RaylibWindowOptions.SceneScale"/>), and smoothed into the window by an FXAA pass
/// (scaled up after it when smaller), then the user interface (smooth already: antialiased
/// sprites and glyphs) is drawn straight on top; a capture draws that frame again into a target to
/// read it.
/// </para>
/// Frames are paced at <see cref="TargetFps"/> on a fixed schedule.
/// </summary>
public sealed partial class RaylibBackend : IBackend, IWindowControls
{
    /// <summary>The widest the virtual screen gets relative to its height: a phone held upright.</summary>
    public const float PortraitAspect = 9f / 16f;

    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>
    /// The most 3D pixels a software renderer draws a frame: a 540 × 960 screen's worth, which holds
    /// 60 frames a second there. Larger screens get the scene at a lower resolution, scaled up.
    /// </summary>
    public const int SoftwareScenePixels = 540 * 960;

    private static readonly RColor letterbox = new(14, 11, 18, 255);
    private static bool windowOpen;

    private readonly int supersample;
    private readonly RaylibFxaa? fxaa;
    private long framePeriod; // Stopwatch ticks; 0 when frames are not paced
    private long nextDeadline;
    private RenderTexture2D target;
    private RenderTexture2D sceneTarget; // the 3D scene before smoothing, when the FXAA pass runs
    private RenderTexture2D smoothTarget; // the smoothed scene, when it is drawn below screen size and scaled up
    private readonly float? sceneScaleOption;
    private GameHost? lastHost;
    private (string Title, IReadOnlyList<string> Lines)? lastMessage;
    private bool targetHoldsFrame; // false when the last frame went straight to the window
    private int offsetX, offsetY;
    private readonly PointerSampler pointerSampler = new();
    private readonly X11ButtonPeek? buttonPeek;
    private bool peekedPress, peekedRelease; // seen in the event queue just before the last poll
    private bool disposed;
    private bool closeRequested;
    private readonly int minWidth, minHeight;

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
        // No multisampling for the window: the picture is antialiased before it gets there (supersampled
        // target or smoothing pass), and a multisampled window buffer costs a third of the frame on a
        // software renderer.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        minWidth = System.Math.Max(90, options.MinWidth);
        minHeight = System.Math.Max(160, options.MinHeight);
        // The X server or its software renderer now and then refuses a window opened just after
        // another closed; a second and third try a moment later open it.
        for (int attempt = 1; ; attempt++)
        {
            InitWindow(System.Math.Max(minWidth, options.Width), System.Math.Max(minHeight, options.Height), options.Title);
            if (IsWindowReady()) break;
            CloseWindow();
            if (attempt == 3) throw new WindowUnavailableException("the window could not be opened (is OpenGL available?)");
            Thread.Sleep(250 * attempt);
        }
        windowOpen = true;
        try
        {
            SetWindowMinSize(minWidth, minHeight);
            SetExitKey(options.EscapeCloses ? KeyboardKey.Escape : KeyboardKey.Null);
            int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
            // Frames are paced here, not by Raylib, whose wait restarts from each frame's end and
            // so loses every late frame's lateness for good.
            SetTargetFPS(0);
            TargetFps = options.TargetFps > 0 ? options.TargetFps : refresh > 0 ? refresh : 60;
            var icon = WindowIcon.Generate();
            SetWindowIcon(icon);
            UnloadImage(icon);

            GlRenderer = GlInfo.Renderer();
            IsSoftwareRenderer = GlInfo.IsSoftware(GlRenderer);
            supersample = System.Math.Clamp(options.Supersample ?? (IsSoftwareRenderer ? 1 : 2), 1, 4);
            if (supersample == 1) fxaa = RaylibFxaa.TryLoad();
            sceneScaleOption = options.SceneScale ?? (IsSoftwareRenderer ? null : 1f); // a graphics card keeps full resolution
            Renderer = new RaylibRenderer(boldLookup.GetAwaiter().GetResult(), regularLookup.GetAwaiter().GetResult(), supersample);
            buttonPeek = X11ButtonPeek.TryOpen();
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

    /// <summary>Frames per second the window is paced at; 0 draws frames as fast as they come (measurements).</summary>
    public int TargetFps
    {
        get => framePeriod > 0 ? (int)System.Math.Round(Stopwatch.Frequency / (double)framePeriod) : 0;
        set
        {
            framePeriod = value > 0 ? Stopwatch.Frequency / value : 0;
            nextDeadline = 0;
        }
    }

    /// <summary>The OpenGL renderer's name, as the driver gives it.</summary>
    public string GlRenderer { get; }

    /// <summary>True when OpenGL is rasterised on the processor (llvmpipe and the like).</summary>
    public bool IsSoftwareRenderer { get; }

    /// <summary>Target pixels per screen pixel in each direction.</summary>
    public int Supersample => supersample;

    /// <summary>True when the 3D scene's edges are smoothed by a filter pass rather than by supersampling.</summary>
    public bool SmoothsEdgesByFilter => fxaa != null;

    /// <summary>The 3D scene's size in pixels: the screen's, or less on a software renderer (see <see cref="RaylibWindowOptions.SceneScale"/>).</summary>
    public int SceneWidth { get; private set; }
    public int SceneHeight { get; private set; }

    /// <summary>The virtual screen in pixels: portrait, as tall as the window.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public bool CloseRequested => closeRequested;

    /// <summary>Draws the scene; other parts of the engine extend it.</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>
    /// The Stopwatch timestamp when the last frame had been handed to the screen, before waiting for
    /// the next frame's slot. The hand-over counts as work: a software renderer draws the frame's
    /// last passes there.
    /// </summary>
    public long LastWorkEnd { get; private set; }

    /// <summary>The Stopwatch timestamp when the last frame was done with: shown, its slot waited out, input read.</summary>
    public long LastPresent { get; private set; }

    public long FramesPresented { get; private set; }

    /// <summary>True when a window can be opened here (an X or Wayland display is set).</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Resizes the window as a person dragging its border would (tests).</summary>
    internal void ResizeWindow(int width, int height) => SetWindowSize(width, height);

    /// <summary>Puts the mouse cursor at a point of the window, in window pixels from the top-left (tests).</summary>
    internal void MoveMouse(int x, int y) => SetMousePosition(x, y);

    public void BeginFrame()
    {
        if (WindowShouldClose()) closeRequested = true;
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        KeepMinimumSize();
        FitTarget();
    }

    /// <summary>True: Escape asks to close the window (a message screen). False: the game reads Escape as a key.</summary>
    public bool EscapeCloses
    {
        set => SetExitKey(value ? KeyboardKey.Escape : KeyboardKey.Null);
    }

    /// <summary>True while the window covers the whole monitor without a border.</summary>
    public bool FullScreen
    {
        get => IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen) ToggleBorderlessWindowed();
        }
    }

    // A window manager may ignore the size hint, so a window made smaller than the layout can be read is grown back.
    private void KeepMinimumSize()
    {
        if (FullScreen || IsWindowMinimized()) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w <= 0 || h <= 0 || (w >= minWidth && h >= minHeight)) return;
        SetWindowSize(System.Math.Max(w, minWidth), System.Math.Max(h, minHeight));
    }

    /// <summary>
    /// The pointer as of the last poll. The press and release seen since the frame before come from
    /// the library's per-frame state and from the event queue looked into before the poll, so a
    /// click shorter than a frame still gives a pressed frame and then a released one.
    /// </summary>
    public PointerSample ReadPointer()
    {
        bool touch = GetTouchPointCount() > 0;
        bool down = touch || IsMouseButtonDown(MouseButton.Left);
        bool pressed = peekedPress || IsMouseButtonPressed(MouseButton.Left);
        bool released = peekedRelease || IsMouseButtonReleased(MouseButton.Left);
        peekedPress = peekedRelease = false;
        var p = touch ? GetTouchPosition(0) : GetMousePosition();
        // Window coordinates → render pixels → virtual screen, y up.
        float sx = GetRenderWidth() / (float)System.Math.Max(1, GetScreenWidth());
        float sy = GetRenderHeight() / (float)System.Math.Max(1, GetScreenHeight());
        float x = p.X * sx - offsetX;
        float y = p.Y * sy - offsetY;
        return pointerSampler.Next(pressed, released, down, new Vector2(x, ScreenHeight - y));
    }

    public void Render(GameHost host)
    {
        if (fxaa != null)
        {
            // Scene, smoothed, then the interface straight into the window: no copy of the whole frame.
            lastHost = host;
            lastMessage = null;
            targetHoldsFrame = false;
            bool drawn = DrawSceneTarget(host);
            BeginDrawing();
            ClearLetterbox();
            DrawSmoothed(drawn, offsetX, offsetY);
            Renderer.ScreenOrigin = new Vector2(offsetX, offsetY);
            bool clip = HasLetterbox;
            if (clip) BeginScissorMode(offsetX, offsetY, ScreenWidth, ScreenHeight);
            Renderer.DrawUi(host);
            if (clip) EndScissorMode();
            Renderer.ScreenOrigin = Vector2.Zero;
            Present();
            return;
        }
        BeginTextureMode(target);
        Renderer.DrawBackground(host, ScreenWidth, ScreenHeight);
        Renderer.DrawUi(host);
        EndTextureMode();
        targetHoldsFrame = true;
        BeginDrawing();
        ClearLetterbox();
        CopyTargetToWindow();
        Present();
    }

    /// <summary>Shows a screen of text instead of the game (broken content, a failure at start).</summary>
    public void RenderMessage(string title, IReadOnlyList<string> lines)
    {
        BeginFrame();
        BeginTextureMode(target);
        Renderer.DrawMessage(title, lines, ScreenWidth, ScreenHeight);
        EndTextureMode();
        lastHost = null;
        lastMessage = (title, lines);
        targetHoldsFrame = true;
        BeginDrawing();
        ClearLetterbox();
        CopyTargetToWindow();
        Present();
    }

    private bool HasLetterbox => GetRenderWidth() != ScreenWidth || GetRenderHeight() != ScreenHeight;

    private void ClearLetterbox()
    {
        if (HasLetterbox) ClearBackground(letterbox);
    }

    /// <summary>The 3D scene into its own target for the smoothing pass; false when the host has none.</summary>
    private bool DrawSceneTarget(GameHost host)
    {
        BeginTextureMode(sceneTarget);
        bool drawn = Renderer.DrawScene(host, SceneWidth, SceneHeight);
        EndTextureMode();
        if (drawn && smoothTarget.Id != 0)
        {
            // Smoothed at its own size, then scaled up by the plain filtered copy: the pass reads nine
            // texels per pixel, so it runs on the fewer pixels.
            BeginTextureMode(smoothTarget);
            fxaa!.Draw(sceneTarget.Texture, Vector2.Zero);
            EndTextureMode();
        }
        return drawn;
    }

    /// <summary>The smoothed scene (or the plain background) over the screen's rectangle of the current target.</summary>
    private void DrawSmoothed(bool sceneDrawn, int x, int y)
    {
        if (sceneDrawn && smoothTarget.Id != 0) CopyScaled(smoothTarget.Texture, x, y);
        else if (sceneDrawn) fxaa!.Draw(sceneTarget.Texture, new Vector2(x, y));
        else DrawRectangle(x, y, ScreenWidth, ScreenHeight, RaylibRenderer.Background);
    }

    /// <summary>A render target drawn over the screen's rectangle, filtered, replacing what is there.</summary>
    private void CopyScaled(Texture2D source, int x, int y)
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(x, y, ScreenWidth, ScreenHeight), Vector2.Zero, 0f, RColor.White);
        EndBlendMode();
    }

    /// <summary>Shows the render target in the window, filtered down when it is supersampled.</summary>
    private void CopyTargetToWindow()
    {
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height); // render targets are stored upside down
        var dest = new Rectangle(offsetX, offsetY, ScreenWidth, ScreenHeight);
        // A plain copy: translucent drawing leaves the target's alpha below 1, which must not let
        // the letterbox colour show through the picture.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
        EndBlendMode();
    }

    /// <summary>Hands the window's frame to the screen, waits for the next frame's slot, reads input (Raylib's EndDrawing, paced our way).</summary>
    private void Present()
    {
        Rlgl.DrawRenderBatchActive();
        SwapScreenBuffer();
        LastWorkEnd = Stopwatch.GetTimestamp();
        WaitForDeadline();
        PeekButtons();
        PollInputEvents();
        LastPresent = Stopwatch.GetTimestamp();
        FramesPresented++;
    }

    /// <summary>Notes the button presses and releases the coming poll will read, which it may not show.</summary>
    private void PeekButtons()
    {
        if (buttonPeek == null) return;
        var (pressed, released) = buttonPeek.Peek();
        peekedPress |= pressed;
        peekedRelease |= released;
    }

    /// <summary>
    /// Waits for the frame's slot on a fixed schedule of <see cref="RaylibWindowOptions.TargetFps"/>
    /// a second: a late frame shortens the next wait, so the rate holds; a frame later than a whole
    /// period starts the schedule again rather than hurrying a run of frames after a stall.
    /// </summary>
    private void WaitForDeadline()
    {
        if (framePeriod <= 0) return;
        long now = Stopwatch.GetTimestamp();
        if (nextDeadline == 0 || now - nextDeadline > framePeriod) nextDeadline = now;
        else if (nextDeadline > now) WaitTime((nextDeadline - now) / (double)Stopwatch.Frequency);
        nextDeadline += framePeriod;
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
        if (sceneTarget.Id != 0) UnloadRenderTexture(sceneTarget);
        if (smoothTarget.Id != 0) UnloadRenderTexture(smoothTarget);
        smoothTarget = default;
        ScreenWidth = w;
        ScreenHeight = h;
        target = LoadRenderTexture(w * supersample, h * supersample);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        (SceneWidth, SceneHeight) = (w, h);
        if (fxaa != null)
        {
            float scale = SceneScaleFor(w, h, sceneScaleOption);
            if (scale < 1f) (SceneWidth, SceneHeight) = (System.Math.Max(1, (int)MathF.Round(w * scale)), System.Math.Max(1, (int)MathF.Round(h * scale)));
            sceneTarget = LoadRenderTexture(SceneWidth, SceneHeight);
            SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            if (SceneWidth != w || SceneHeight != h)
            {
                smoothTarget = LoadRenderTexture(SceneWidth, SceneHeight);
                SetTextureFilter(smoothTarget.Texture, TextureFilter.Bilinear);
            }
        }
    }

    /// <summary>
    /// The 3D scene's share of a <paramref name="width"/> × <paramref name="height"/> screen in each
    /// direction: <paramref name="chosen"/> when set, else the most that keeps to
    /// <see cref="SoftwareScenePixels"/>; between 0.25 and 1.
    /// </summary>
    internal static float SceneScaleFor(int width, int height, float? chosen)
    {
        float scale = chosen ?? MathF.Sqrt(SoftwareScenePixels / (float)System.Math.Max(1L, (long)width * height));
        return float.IsFinite(scale) ? System.Math.Clamp(scale, 0.25f, 1f) : 1f;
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
        if (!targetHoldsFrame) RedrawIntoTarget();
        var image = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref image);
        if (supersample != 1) ImageResize(ref image, ScreenWidth, ScreenHeight);
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    /// <summary>
    /// Frames that went straight to the window are drawn again into the render target to be read:
    /// nothing has moved since, so it is the same picture.
    /// </summary>
    private void RedrawIntoTarget()
    {
        if (lastMessage is var (title, lines))
        {
            BeginTextureMode(target);
            Renderer.DrawMessage(title, lines, ScreenWidth, ScreenHeight);
            EndTextureMode();
        }
        else if (lastHost != null)
        {
            bool drawn = DrawSceneTarget(lastHost);
            BeginTextureMode(target);
            DrawSmoothed(drawn, 0, 0);
            Renderer.DrawUi(lastHost);
            EndTextureMode();
        }
        else
        {
            BeginTextureMode(target);
            Renderer.ClearScreen();
            EndTextureMode();
        }
        targetHoldsFrame = true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Renderer.Dispose();
        fxaa?.Dispose();
        if (target.Id != 0) UnloadRenderTexture(target);
        if (sceneTarget.Id != 0) UnloadRenderTexture(sceneTarget);
        if (smoothTarget.Id != 0) UnloadRenderTexture(smoothTarget);
        CloseWindow();
        windowOpen = false;
    }
}

/// <summary>What the OpenGL driver says it is.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern nint GetString(uint name);

    /// <summary>The current context's renderer name; empty when it cannot be asked.</summary>
    public static string Renderer()
    {
        try
        {
            return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>True for renderers that rasterise on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("software", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("SWR", StringComparison.Ordinal);
}
