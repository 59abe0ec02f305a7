using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window the way the game does (hidden, sized, shown), draws frames until it is closed or
// killed, and prints when the first one was drawn: the least any Raylib-cs program pays to show a
// window on this machine. Usage: BareWindow [WIDTHxHEIGHT]
var started = Stopwatch.GetTimestamp();
var (width, height) = (540, 960);
if (args.Length > 0 && args[0].Split('x') is [var w, var h])
{
    width = int.Parse(w, CultureInfo.InvariantCulture);
    height = int.Parse(h, CultureInfo.InvariantCulture);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
Raylib.InitWindow(width, height, "Bare window");
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
var frames = 0;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(22, 20, 24, 255));
    Raylib.DrawRectangle(width / 4, height / 4, width / 2, height / 2, new Color(230, 180, 90, 255));
    Raylib.EndDrawing();
    if (++frames == 1)
    {
        var sinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Bare window first drawn {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms after start ({sinceProcessStart:0} ms since the process started)"));
    }
}

Raylib.CloseWindow();
