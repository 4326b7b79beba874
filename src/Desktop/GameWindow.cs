using System.Diagnostics;
using CapsuleGuard.Desktop.DemoAds;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game;
using CapsuleGuard.Game.Art;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sprite = CapsuleGuard.Engine.Rendering.Sprite;

namespace CapsuleGuard.Desktop;

/// <summary>The packed sprites and the drawn font a window starts with.</summary>
internal sealed record WindowAssets(SpriteAtlas Atlas, FontRaster? Font);

/// <summary>
/// The game's window: a resizable 1280 x 720 raylib window (60 frames a second) that shows the
/// logical picture letterboxed, feeds the world its input and runs its frames, with the demo ad
/// network's ads over the picture. Frames are drawn into a 1280 x 720 target that keeps the
/// picture from frame to frame (the renderer draws again only what changed), then copied into the
/// window: pixel for pixel while the window is the picture's own size, scaled otherwise.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = GameVersion.Name;

    /// <summary>Sizes of the icon handed to the window system, which picks the one it shows.</summary>
    private static readonly int[] WindowIconSizes = [32, 64];
    public const int TargetFramesPerSecond = 60;

    /// <summary>
    /// The smallest window, in window pixels: half the logical size, where the game's smallest
    /// letters (18 canvas pixels) are still <see cref="SmallestLetterPixels"/> tall.
    /// </summary>
    public const int MinWidth = Renderer.LogicalWidth / 2;
    public const int MinHeight = Renderer.LogicalHeight / 2;

    /// <summary>Letter height, in window pixels, below which a text stops being readable.</summary>
    public const float SmallestLetterPixels = 9;

    /// <summary>Longest frame step the world is given, in seconds (after a stall, the game slows rather than jumps).</summary>
    public const double MaxFrameSeconds = 0.1;

    private static readonly Color LetterboxBars = new(0, 0, 0, 255);

    /// <summary>
    /// Set to 1 to draw every text letter by letter instead of from the text cache: the cached lines
    /// must look the same, and the window tests compare the two.
    /// </summary>
    public const string DirectTextVariable = "CAPSULE_GUARD_DIRECT_TEXT";

    /// <summary>
    /// Set to 1 to save, beside the screenshot, the same last frame drawn whole (its name ending in
    /// <see cref="WholePictureSuffix"/>): the kept picture, drawn again only where it changed, must look the same.
    /// </summary>
    public const string WholePictureShotVariable = "CAPSULE_GUARD_WHOLE_PICTURE_SHOT";
    public const string WholePictureSuffix = ".whole.png";

    /// <summary>Set to 1, world sprites are drawn one raylib call each (to compare pictures against).</summary>
    public const string SpriteCallsVariable = "CAPSULE_GUARD_SPRITE_CALLS";

    private readonly Log log;
    private RenderTexture2D target;
    private bool hasTarget;
    /// <summary>Draw calls of the last frame that drew the whole picture (frames that draw part of it take fewer), for the log.</summary>
    private int wholePictureDrawCalls;
    private readonly SpriteAtlas atlas;
    private readonly LoadedFont font;
    private readonly DrawCallCounter drawCalls = new();
    private readonly Renderer renderer;
    private readonly InputPump input = new();
    private DemoAdNetwork? ads;
    private readonly Task<Sprite[]> icons;
    private bool disposed;

    /// <summary>The replays: the live game's recorder and the replay on show, if any.</summary>
    public ReplayDesk? Replays { get; set; }

    /// <summary>The sound device; its music is refilled every frame and M mutes it.</summary>
    public DesktopAudio? Audio { get; set; }

    /// <summary>The demo ad network whose ads are drawn over the picture and take the input while on screen.</summary>
    public DemoAdNetwork? Ads
    {
        get => ads;
        set
        {
            ads = value;
            renderer.Ads = value;
        }
    }

    private GameWindow(Log log, Func<WindowAssets> assets, DemoAdNetwork? ads, Task<Sprite[]> icons)
    {
        this.log = log;
        this.ads = ads;
        this.icons = icons;
        try
        {
            // Made on a worker while the window opened. The font's texture is made here; the atlas
            // makes its own as the first frame looks up the sprites it draws.
            var (packed, raster) = assets();
            atlas = packed;
            font = FontLoader.Upload(raster);
        }
        catch
        {
            atlas?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        renderer = new Renderer(atlas, font, drawCalls, ads, cacheText: Environment.GetEnvironmentVariable(DirectTextVariable) != "1",
            writeQuads: Environment.GetEnvironmentVariable(SpriteCallsVariable) != "1");
    }

    /// <summary>
    /// A render target with a colour texture and no depth buffer (raylib's own always adds one): flat
    /// drawing tests no depth, and on software GL every buffer costs time.
    /// </summary>
    /// <param name="windowOrder">True stores its pixels in the window's byte order (see <see cref="WindowPixelOrder"/>).</param>
    internal static unsafe RenderTexture2D LoadColourTarget(int width, int height, bool windowOrder = false)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(framebuffer);
        var colour = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (windowOrder) WindowPixelOrder.TryStore(colour.Id, width, height);
        Rlgl.FramebufferAttach(framebuffer, colour.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D { Id = framebuffer, Texture = colour };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>
    /// Opens the window; null when there is no display to open it on. <paramref name="assets"/> gives
    /// the packed sprites and the drawn font once the window is open (waiting for them if need be);
    /// the window owns them from then on.
    /// </summary>
    public static GameWindow? TryOpen(bool fullscreen, Log log, Func<WindowAssets> assets, DemoAdNetwork? ads = null)
    {
        // Drawn on a worker while the window opens, and given to it after the first frame, which needs no icon.
        var icons = Task.Run(() => WindowIconSizes.Select(GameIcon.Draw).ToArray());
        // A failed start-up only says why in raylib's own warnings; the host prints one clear line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Renderer.LogicalWidth, Renderer.LogicalHeight, Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape belongs to the game (back, or quit from the main screen), not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var window = new GameWindow(log, assets, ads, icons);
        if (fullscreen) window.SetFullscreen(true);
        return window;
    }

    /// <summary>Frames after which the start's work is over: two seconds.</summary>
    public const int StartSettledFrames = 2 * TargetFramesPerSecond;

    /// <summary>
    /// The start reads, draws and packs the art and builds the first scene: tens of megabytes that
    /// are garbage once the first frames are on the screen, and that the collector would otherwise
    /// keep for a long while. One full collection gives them back to the system, once; so does the C
    /// heap's trim for what the GL driver and raylib freed.
    /// </summary>
    private void ReleaseStartGarbage()
    {
        var started = Stopwatch.GetTimestamp();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var trimmed = NativeHeapTrim.Apply();
        log.Debug($"The start's garbage released in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms; " +
                  $"the heap holds {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MiB{(trimmed ? "; the C heap trimmed" : "")}.");
    }

    /// <summary>Gives the window the game's icon (the window system copies the pixels).</summary>
    private static unsafe void SetIcon(Sprite[] icons)
    {
        var handles = icons.Select(i => GCHandle.Alloc(i.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[icons.Length];
            for (var i = 0; i < icons.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            Raylib.SetWindowIcons(images, icons.Length);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, a shutdown signal comes or
    /// <paramref name="frameLimit"/> frames have run. <paramref name="firstFramePresented"/> is called
    /// once the first frame is on the screen.
    /// </summary>
    public void Run(World world, int? frameLimit, ShutdownSignal shutdown, FrameStats stats, Action? firstFramePresented = null)
    {
        var frames = 0;
        var snapper = new FrameTimeSnapper(MaxFrameSeconds);
        while (!Raylib.WindowShouldClose() && !shutdown.IsRequested)
        {
            var started = Stopwatch.GetTimestamp();
            var frameSeconds = (double)Raylib.GetFrameTime();
            var stepSeconds = snapper.Next(frameSeconds);
            var view = LetterboxView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Renderer.LogicalWidth, Renderer.LogicalHeight);
            var shown = world;
            if (Replays?.Watched is not null)
            {
                // A replay on show: the live game waits, and its ads with it.
                Replays.TickViewer();
                if (Replays.IsDone) break;
                shown = Replays.Watched ?? world;
            }
            else
            {
                // Ads load and play in real time, whatever the game's time scale; input goes to an ad on screen.
                ads?.Update(stepSeconds);
                var hostKeys = input.Pump(world.Input, view, ads, GameOptions.Of(world).Current.Controls);
                if ((hostKeys & HostKeys.ToggleFullscreen) != 0) ToggleFullscreen(world);
                if ((hostKeys & HostKeys.ToggleMute) != 0) Audio?.ToggleMute();

                Replays?.Recorder?.BeforeFrame(stepSeconds);
                world.Frame(stepSeconds);
                Replays?.Recorder?.AfterFrame();
                Replays?.AfterLiveFrame();
            }
            // The music goes on while a replay is watched too: its stream is refilled every frame.
            Audio?.Update();
            renderer.Caption = Replays?.Viewer?.Caption;
            renderer.Ads = shown == world ? ads : null;

            drawCalls.BeginFrame();
            var drawStarted = Stopwatch.GetTimestamp();
            long drawn;
            if (frames == 0 && ShowsPictureAsItIs(view))
            {
                // The first picture goes straight into the window, so that the player sees it without
                // waiting for the kept picture's target to be made and copied from (new work for
                // software GL); the second frame draws the kept picture whole.
                Raylib.BeginDrawing();
                renderer.Draw(shown, null);
                drawn = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
            }
            else
            {
                renderer.Draw(shown, Target());
                drawn = Stopwatch.GetTimestamp();
                if (ShowsPictureAsItIs(view)) PresentAsItIs();
                else Present(view);
            }
            if (renderer.DrewWholePicture) wholePictureDrawCalls = drawCalls.DrawCalls;
            stats.Record(frameSeconds, drawCalls.DrawCalls, LoopCost.Now(
                Stopwatch.GetElapsedTime(started, drawn).TotalSeconds,
                Stopwatch.GetElapsedTime(drawStarted, drawn).TotalSeconds));

            frames++;
            if (frames == 1)
            {
                hasPresented = true;
                // Paced from the second frame on: the first goes to the screen as soon as it is drawn.
                Raylib.SetTargetFPS(FramesPerSecond(frameCap));
                firstFramePresented?.Invoke();
                SetIcon(icons.GetAwaiter().GetResult());
            }
            if (frames == StartSettledFrames) ReleaseStartGarbage();
            if (world.IsQuitRequested || frames >= frameLimit) break;
        }
        log.Debug($"Left the frame loop after {frames} frames.");
        log.Debug(renderer.TextReport());
        log.Debug($"{renderer.RedrawReport()} The last drawn whole took {wholePictureDrawCalls} draw calls.");
    }

    /// <summary>Writes the last logical frame of <paramref name="world"/> as a PNG; returns what went wrong, or null.</summary>
    public string? SaveScreenshot(World world, string path)
    {
        // Before any frame, the picture is drawn now: the replay on show, if one is, as the window would show it.
        if (!hasTarget) renderer.Draw(Replays?.Watched ?? world, Target());
        var problem = Screenshot.Save(target, path, topRowFirst: true);
        if (problem is null && Environment.GetEnvironmentVariable(WholePictureShotVariable) == "1")
        {
            // Kept as the picture is (in the window's byte order), which picks a few texels at the edges differently.
            var whole = LoadColourTarget(Renderer.LogicalWidth, Renderer.LogicalHeight, windowOrder: true);
            renderer.DrawWholeAgain(whole);
            problem = Screenshot.Save(whole, Path.ChangeExtension(path, null) + WholePictureSuffix, topRowFirst: true);
            Raylib.UnloadRenderTexture(whole);
        }
        return problem;
    }

    /// <summary>True when the window's pixels are the logical picture's, one for one, with no bars.</summary>
    private static bool ShowsPictureAsItIs(LetterboxView view) =>
        view.Scale == 1 && view.OffsetX == 0 && view.OffsetY == 0
        && Raylib.GetRenderWidth() == Renderer.LogicalWidth && Raylib.GetRenderHeight() == Renderer.LogicalHeight;

    /// <summary>The logical picture's target, made for the first frame (or for a screenshot before it).</summary>
    private RenderTexture2D Target()
    {
        if (hasTarget) return target;
        target = LoadColourTarget(Renderer.LogicalWidth, Renderer.LogicalHeight, windowOrder: true);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
        return target;
    }

    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>
    /// The picture copied into a window of its own size, pixel for pixel: a framebuffer copy. The
    /// target holds the picture top row first, so its rows are asked for upside down, as the window
    /// keeps them: then software GL copies the rows as they are, where drawing a textured quad over
    /// the window would shade every pixel.
    /// </summary>
    private void PresentAsItIs()
    {
        Raylib.BeginDrawing();
        drawCalls.Draw(target.Texture.Id);
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, Renderer.LogicalHeight, Renderer.LogicalWidth, 0, 0, 0, Renderer.LogicalWidth, Renderer.LogicalHeight, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        Raylib.EndDrawing();
    }

    /// <summary>raylib's framebuffer copy (nearest pixels), whose binding in Raylib-cs takes no arguments.</summary>
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int sourceX, int sourceY, int sourceWidth, int sourceHeight,
        int destinationX, int destinationY, int destinationWidth, int destinationHeight, int bufferMask);

    private void Present(LetterboxView view)
    {
        var (x, y, width, height) = view.Destination;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(LetterboxBars);
        // The renderer keeps the picture top row first, as a texture's rows are read.
        var source = new Rectangle(0, 0, Renderer.LogicalWidth, Renderer.LogicalHeight);
        drawCalls.Draw(target.Texture.Id);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(x, y, width, height), default, 0, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>F11: through the player's options, so the options screen shows it and the next start keeps it.</summary>
    private void ToggleFullscreen(World world)
    {
        var options = GameOptions.Of(world);
        options.Change(options.Current with { Fullscreen = !isFullscreen });
        // Options that nobody applies (no host's keeper) still switch the window.
        if (options.Current.Fullscreen != isFullscreen) SetFullscreen(options.Current.Fullscreen);
    }

    private bool isFullscreen;
    private FrameCap frameCap = FrameCap.Sixty;
    private bool hasPresented;

    /// <summary>
    /// Fullscreen as a borderless window over the whole monitor: no video mode change, so the
    /// letterboxing simply fits the monitor and switching back is instant.
    /// </summary>
    public void SetFullscreen(bool on)
    {
        if (on == isFullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        isFullscreen = on;
    }

    /// <summary>Full screen and the frame-rate cap as the options have them; the cap is paced from the second frame on.</summary>
    public void ApplyDisplay(PlayerOptions options)
    {
        SetFullscreen(options.Fullscreen);
        frameCap = options.FrameCap;
        if (hasPresented) Raylib.SetTargetFPS(FramesPerSecond(frameCap));
    }

    /// <summary>The frame rate raylib paces to; 0 leaves it to the monitor's V-sync.</summary>
    public static int FramesPerSecond(FrameCap cap) => cap switch
    {
        FrameCap.Thirty => 30,
        FrameCap.Sixty => TargetFramesPerSecond,
        _ => 0,
    };

    /// <summary>Where the window stands and its size, while it is not full screen; null when it is.</summary>
    public WindowPlacement? Placement()
    {
        if (isFullscreen) return null;
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Puts the window where it last stood, kept on its monitor: no larger than the monitor (nor
    /// smaller than the smallest window), and moved in so that all of it shows.
    /// </summary>
    public void Restore(WindowPlacement placement)
    {
        if (isFullscreen) return;
        // A window that opened where it last stood (the window system put it there again) stays: the
        // monitor is not asked, which costs the first frame a few round trips to the X server.
        if (placement == Placement()) return;
        var monitor = Raylib.GetCurrentMonitor();
        var area = new WindowPlacement((int)Raylib.GetMonitorPosition(monitor).X, (int)Raylib.GetMonitorPosition(monitor).Y,
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var fitted = Fit(placement, area);
        // Only what differs is asked for: a window already in place is not moved or sized again.
        if (fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        var at = Raylib.GetWindowPosition();
        if (fitted.X != (int)at.X || fitted.Y != (int)at.Y) Raylib.SetWindowPosition(fitted.X, fitted.Y);
    }

    /// <summary>A window's place kept within a monitor's area (a monitor that reports no size takes it as it is).</summary>
    public static WindowPlacement Fit(WindowPlacement window, WindowPlacement monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0) return window with { Width = Math.Max(window.Width, MinWidth), Height = Math.Max(window.Height, MinHeight) };
        var width = Math.Clamp(window.Width, Math.Min(MinWidth, monitor.Width), monitor.Width);
        var height = Math.Clamp(window.Height, Math.Min(MinHeight, monitor.Height), monitor.Height);
        var x = Math.Clamp(window.X, monitor.X, monitor.X + monitor.Width - width);
        var y = Math.Clamp(window.Y, monitor.Y, monitor.Y + monitor.Height - height);
        return new WindowPlacement(x, y, width, height);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        renderer.Dispose();
        atlas.Dispose();
        font.Dispose();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }
}
