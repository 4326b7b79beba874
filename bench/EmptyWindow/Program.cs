using Raylib_cs;

// An empty 1280 x 720 window opened with the game's window flags, one frame drawn; then the same
// "first_frame" line the game prints with --stats, so one stopwatch times both alike. Like the
// game's first frame, this one is not held back to the frame rate.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Empty window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.Out.WriteLine("first_frame");
Raylib.CloseWindow();
return 0;
