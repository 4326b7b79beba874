using System.Diagnostics;
using System.Globalization;
using CapsuleGuard.Desktop;
using Raylib_cs;

// N textured quads from one texture, drawn a frame in a 1280 x 720 window at 60 frames a second,
// one raylib DrawTexturePro each, laid out on a grid over the window:
//   QuadFloor --quads N --frames F --size W H
// Each frame is timed as the game times its own: drawing from the first quad through sending the
// last batch to GL, then the swap. At the end it prints the game's --stats loop line, for example
//   steady_frames=420 frame_cpu_ms=0.41 draw_cpu_ms=0.40 process_cpu_ms=0.80 alloc_bytes_per_frame=0 alloc_all_threads_bytes_per_frame=0
var invariant = CultureInfo.InvariantCulture;
int quads = 1000, frames = 600;
float width = 8, height = 8;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--quads" when i + 1 < args.Length: quads = int.Parse(args[++i], invariant); break;
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], invariant); break;
        case "--size" when i + 2 < args.Length:
            width = float.Parse(args[++i], invariant);
            height = float.Parse(args[++i], invariant);
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: QuadFloor --quads N --frames F --size W H");
            return 2;
    }
}

const int WindowWidth = 1280, WindowHeight = 720;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(WindowWidth, WindowHeight, "Quad floor");
if (!Raylib.IsWindowReady()) return 1;

// One 64 x 64 texture with a picture in it (not one colour), as a page of sprites would be.
var image = Raylib.GenImageChecked(64, 64, 8, 8, Color.Red, Color.Blue);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
var source = new Rectangle(0, 0, 64, 64);

// The grid's shape follows the window's: columns / rows = 16 / 9.
var columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(quads * (double)WindowWidth / WindowHeight)));
var rows = (quads + columns - 1) / columns;
var pitchX = (float)WindowWidth / columns;
var pitchY = (float)WindowHeight / rows;
var places = new Rectangle[quads];
for (var i = 0; i < quads; i++)
    places[i] = new Rectangle(i % columns * pitchX, i / columns * pitchY, width, height);

var stats = new FrameStats();
for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    var frameSeconds = (double)Raylib.GetFrameTime();
    var started = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    for (var i = 0; i < places.Length; i++)
        Raylib.DrawTexturePro(texture, source, places[i], default, 0, Color.White);
    Rlgl.DrawRenderBatchActive();
    var drawn = Stopwatch.GetTimestamp();
    Raylib.EndDrawing();
    stats.Record(frameSeconds, drawCalls: 1, LoopCost.Now(
        Stopwatch.GetElapsedTime(started, drawn).TotalSeconds,
        Stopwatch.GetElapsedTime(started, drawn).TotalSeconds));
    if (frame == 0) Raylib.SetTargetFPS(60);
}
Console.Out.WriteLine(stats.LoopSummary());
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
return 0;
