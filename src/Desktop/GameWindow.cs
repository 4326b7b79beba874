using CapsuleGuard.Desktop.DemoAds;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The game's window: a resizable 1280 x 720 raylib window (60 frames a second) that shows the
/// logical picture letterboxed, feeds the world its input and runs its frames, with the demo ad
/// network's ads over the picture.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Capsule Guard";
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

    private readonly Log log;
    private readonly RenderTexture2D target;
    private readonly SpriteAtlas atlas;
    private readonly LoadedFont font;
    private readonly DrawCallCounter drawCalls = new();
    private readonly Renderer renderer;
    private readonly InputPump input = new();
    private readonly DemoAdNetwork? ads;
    private bool disposed;

    /// <summary>The sound device; its music is refilled every frame and M mutes it.</summary>
    public DesktopAudio? Audio { get; set; }

    private GameWindow(Log log, DemoAdNetwork? ads)
    {
        this.log = log;
        this.ads = ads;
        target = Raylib.LoadRenderTexture(Renderer.LogicalWidth, Renderer.LogicalHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        atlas = new SpriteAtlas();
        font = FontLoader.Load(log);
        renderer = new Renderer(atlas, font, drawCalls, ads);
    }

    /// <summary>Opens the window; null when there is no display to open it on.</summary>
    public static GameWindow? TryOpen(bool fullscreen, Log log, DemoAdNetwork? ads = null)
    {
        // A failed start-up only says why in raylib's own warnings; the host prints one clear line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Renderer.LogicalWidth, Renderer.LogicalHeight, Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape belongs to the game (back, or quit from the main screen), not to raylib.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(TargetFramesPerSecond);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (fullscreen) ToggleFullscreen();
        return new GameWindow(log, ads);
    }

    /// <summary>
    /// Runs frames until the window is closed, the game asks to quit, a shutdown signal comes or
    /// <paramref name="frameLimit"/> frames have run.
    /// </summary>
    public void Run(World world, int? frameLimit, ShutdownSignal shutdown, FrameStats stats)
    {
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !shutdown.IsRequested)
        {
            var frameSeconds = (double)Raylib.GetFrameTime();
            var stepSeconds = Math.Min(frameSeconds, MaxFrameSeconds);
            // Ads load and play in real time, whatever the game's time scale; input goes to an ad on screen.
            ads?.Update(stepSeconds);
            var view = LetterboxView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Renderer.LogicalWidth, Renderer.LogicalHeight);
            var hostKeys = input.Pump(world.Input, view, ads);
            if ((hostKeys & HostKeys.ToggleFullscreen) != 0) ToggleFullscreen();
            if ((hostKeys & HostKeys.ToggleMute) != 0) Audio?.ToggleMute();

            world.Frame(stepSeconds);
            Audio?.Update();

            drawCalls.BeginFrame();
            renderer.Draw(world, target);
            Present(view);
            stats.Record(frameSeconds, drawCalls.DrawCalls);

            frames++;
            if (world.IsQuitRequested || frames >= frameLimit) break;
        }
        log.Debug($"Left the frame loop after {frames} frames.");
    }

    /// <summary>Writes the last logical frame as a PNG; returns what went wrong, or null.</summary>
    public string? SaveScreenshot(string path) => Screenshot.Save(target, path);

    private void Present(LetterboxView view)
    {
        var (x, y, width, height) = view.Destination;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(LetterboxBars);
        // Render targets are stored bottom row first: a negative source height turns it upright.
        var source = new Rectangle(0, 0, Renderer.LogicalWidth, -Renderer.LogicalHeight);
        drawCalls.Draw(target.Texture.Id);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(x, y, width, height), default, 0, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Fullscreen as a borderless window over the whole monitor: no video mode change, so the
    /// letterboxing simply fits the monitor and switching back is instant.
    /// </summary>
    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        atlas.Dispose();
        font.Dispose();
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }
}
