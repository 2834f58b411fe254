using Raylib_cs;

// The start-up baseline: the least a Raylib-cs program does to show something, a 450 x 935
// window and 120 unpaced frames; the line at the end is what the start-up benchmark waits for.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(450, 935, "bare window");
for (var frame = 0; frame < 120; frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(246, 215, 195, 255));
    Raylib.DrawRectangle(40 + frame, 300, 120, 120, new Color(111, 168, 255, 255));
    Raylib.EndDrawing();
}

Console.WriteLine("bare window: 120 frames drawn");
Raylib.CloseWindow();
