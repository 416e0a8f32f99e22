using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;

// The floor Tapfall is measured against: a bare window of the same stack that clears and draws 40
// rectangles and a line of text at 60 frames a second. Arguments: [seconds to run]. Like the game, it
// writes its tick times to the file named by TAPFALL_FRAME_REPORT.
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10.0;
var report = Environment.GetEnvironmentVariable("TAPFALL_FRAME_REPORT");
var ticks = new double[60 * 60 * 30];
var count = 0;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "bare window");
Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    if (count < ticks.Length) ticks[count++] = clock.Elapsed.TotalSeconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(36, 26, 74, 255));
    for (var i = 0; i < 40; i++)
    {
        var x = 20 + i % 8 * 62;
        var y = 200 + i / 8 * 62;
        Raylib.DrawRectangle(x, y, 54, 54, new Color(60 + i * 4, 120 + i * 3, 220, 255));
    }
    Raylib.DrawText("Tap a group, watch it fall", 40, 120, 28, Color.RayWhite);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();

if (!string.IsNullOrEmpty(report))
{
    var text = new StringBuilder("seconds,interval_ms,drawn,allocated_bytes,scissor_changes,update_ms,draw_ms\n");
    for (var i = 0; i < count; i++)
        text.Append(CultureInfo.InvariantCulture, $"{ticks[i]:F4},{(i == 0 ? 0 : (ticks[i] - ticks[i - 1]) * 1000):F3},1,0,0,0,0\n");
    File.WriteAllText(report, text.ToString());
}
