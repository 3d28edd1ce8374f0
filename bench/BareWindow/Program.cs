using System.Diagnostics;
using Raylib_cs;

// Opens a 1280x720 window as the player does, draws one frame and prints how long after the process start it
// was presented ("first frame N ms after start"); with --frames N it goes on drawing to N frames at 30 per second.
var frames = args is ["--frames", var count] && int.TryParse(count, out var n) && n > 0 ? n : 1;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("the window could not be opened");
    return 1;
}
Raylib.SetTargetFPS(30);
for (var frame = 0; frame < frames; frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGreen);
    Raylib.DrawText("bare window", 40, 40, 40, Color.RayWhite);
    Raylib.EndDrawing();
    if (frame == 0)
    {
        using var process = Process.GetCurrentProcess();
        Console.WriteLine($"first frame {(long)(DateTime.Now - process.StartTime).TotalMilliseconds} ms after start");
    }
}
Raylib.CloseWindow();
return 0;
