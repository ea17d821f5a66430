using Raylib_cs;
using Zandrel.Desktop;

namespace Zandrel.FrameBench;

/// <summary>The one window of a bench process: the desktop game's default size, no frame cap, no vsync (frames are timed, not paced).</summary>
internal static class BenchWindow
{
    public static void Open(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowSize.Default.Width, WindowSize.Default.Height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("No window could be opened (is there a display?).");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
    }

    public static void Close() => Raylib.CloseWindow();
}
