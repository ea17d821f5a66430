using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zandrel.Desktop;

/// <summary>
/// Every change of the left mouse button, in order, as the window library reports it. Raylib keeps only the state
/// of each button at every poll of the window's events, so a click whose press and release reach the window between
/// two polls (a touchpad tap, a quick click while a frame takes long) leaves no trace in it; and Raylib-cs offers no
/// way to the window library (GLFW) that raylib carries inside itself. On Linux that library's functions are still
/// named in raylib's full symbol table: the mouse button callback is chained there, the documented GLFW way (the
/// previous callback, raylib's own, still runs for every event). Where this cannot be done safely (another system,
/// a stripped or unexpected library) <see cref="TryInstall"/> says why and nothing is changed.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    /// <summary>Changes kept when nobody reads them (before the first frame reads, say); older ones are dropped first.</summary>
    public const int MaxQueued = 64;

    private const int LeftButton = 0;
    private const int Press = 1;
    private const string InitWindow = "InitWindow";
    private const string PollInputEvents = "PollInputEvents";
    private const string GetCurrentContext = "glfwGetCurrentContext";
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";

    private static readonly Queue<(bool Down, Vector2 At)> Changes = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    public static bool IsInstalled { get; private set; }

    /// <summary>Chains the callback on the open window; false, with the reason, when it cannot be done here.</summary>
    public static bool TryInstall(out string problem)
    {
        problem = string.Empty;
        if (IsInstalled)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux())
        {
            problem = "the window library is reachable only on Linux";
            return false;
        }
        try
        {
            var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(library, InitWindow);
            var pollInputEvents = NativeLibrary.GetExport(library, PollInputEvents);
            if (LoadedFileOf(initWindow) is not { } file)
            {
                problem = "the loaded raylib library was not found among the process's files";
                return false;
            }
            var functions = ElfSymbols.Functions(file, new HashSet<string>(StringComparer.Ordinal) { InitWindow, PollInputEvents, GetCurrentContext, SetMouseButtonCallback });
            if (functions.Count != 4)
            {
                problem = $"raylib's library ({file}) does not name the window library's functions";
                return false;
            }
            var loadAddress = (ulong)initWindow - functions[InitWindow];
            // The file read must be the image loaded: a second exported function has to land where the loader put it.
            if (loadAddress + functions[PollInputEvents] != (ulong)pollInputEvents)
            {
                problem = $"raylib's library on disk ({file}) is not the one loaded";
                return false;
            }
            var getCurrentContext = (delegate* unmanaged[Cdecl]<nint>)(nint)(loadAddress + functions[GetCurrentContext]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(nint)(loadAddress + functions[SetMouseButtonCallback]);
            var window = getCurrentContext();
            // Raylib makes its one window current; on Linux its window handle is that same GLFW window.
            if (window == 0 || window != (nint)Raylib.GetWindowHandle())
            {
                problem = "raylib's window is not the window library's current window";
                return false;
            }
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, &OnButton);
            IsInstalled = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException or UnauthorizedAccessException)
        {
            problem = $"{ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }

    /// <summary>Moves the changes since the last call, oldest first, into <paramref name="into"/> (window pixels).</summary>
    public static void TakeChanges(List<(bool Down, Vector2 At)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        while (Changes.TryDequeue(out var change))
        {
            into.Add(change);
        }
    }

    // Called by the window library on the main thread, inside raylib's poll of the window's events.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (Changes.Count >= MaxQueued)
            {
                Changes.Dequeue();
            }
            // Raylib has seen every cursor move before this event, so its mouse position is where the button changed.
            Changes.Enqueue((action == Press, Raylib.GetMousePosition()));
        }
        if (_previous is not null)
        {
            _previous(window, button, action, mods);
        }
    }

    // The file mapped at the address, from the process's own map of its memory.
    private static string? LoadedFileOf(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode   path"
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[0].Split('-') is not [var start, var end])
            {
                continue;
            }
            if (ulong.TryParse(start, System.Globalization.NumberStyles.HexNumber, null, out var from)
                && ulong.TryParse(end, System.Globalization.NumberStyles.HexNumber, null, out var to)
                && (ulong)address >= from && (ulong)address < to)
            {
                var path = fields[5].Trim();
                return path.StartsWith('/') ? path : null;
            }
        }
        return null;
    }
}
