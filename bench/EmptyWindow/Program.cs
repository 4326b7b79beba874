using System.Globalization;
using Raylib_cs;

// An empty 1280 x 720 window opened with the game's window flags, one frame drawn; then the same
// "first_frame" line the game prints with --stats, so one stopwatch times both alike. Like the
// game's first frame, this one is not held back to the frame rate.
//   EmptyWindow [--frames N]
// With --frames it goes on drawing empty frames at the game's 60 a second until N have been drawn:
// the yardstick for an idle game's CPU time and memory.
// The game has libX11 skip the X input method's compose table (it reads keys, never typed text); so
// does this window, so that both open alike and the ratio shows only the game's own cost.
if (OperatingSystem.IsLinux()) NativeC.setenv("XCOMPOSEFILE", "/dev/null", 1);
var frames = 1;
if (args is ["--frames", var count]) frames = int.Parse(count, CultureInfo.InvariantCulture);
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Empty window");
if (!Raylib.IsWindowReady()) return 1;
for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    if (frame == 0)
    {
        Console.Out.WriteLine("first_frame");
        Console.Out.Flush();
        Raylib.SetTargetFPS(60);
    }
}
Raylib.CloseWindow();
return 0;

static partial class NativeC
{
    [System.Runtime.InteropServices.LibraryImport("libc.so.6", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    internal static partial int setenv(string name, string value, int overwrite);
}
