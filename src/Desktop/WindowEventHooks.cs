using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gridbots.Engine;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// Takes the window's mouse-button and key events from the window system's own callbacks, one call per event in
/// the order they happened, so that a press and a release that arrive in one batch (a short touchpad tap) are both
/// seen. Raylib keeps only each button's state after a poll, which loses such a pair.
/// <para>The native Raylib library links its window system statically and does not export the functions that set
/// these callbacks. They are found in the library's own symbol table (the file is not stripped), placed by the
/// distance from an exported function, and the place is checked against a second exported function before anything
/// is called. The callbacks Raylib had set are kept and called first, so its own input state stays as it was.
/// When anything does not match (another build, a stripped file, no window), nothing is changed and the input
/// stays polled. The window's refresh callback, when its setter is found too, tells the window to draw its picture
/// again where the window system lost it. Reading the display server's raw events instead was weighed and left: it
/// would bind the game to one display server and count clicks outside the window.</para>
/// </summary>
internal static unsafe class WindowEventHooks
{
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetKeyCallback = "glfwSetKeyCallback";
    private const string SetRefreshCallback = "glfwSetWindowRefreshCallback";
    private const string WindowHandleExport = "GetWindowHandle";
    private const string CheckExport = "InitWindow";
    private const int Release = 0, Press = 1, Repeat = 2;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, void> _raylibRefresh;
    private static RaylibInput? _target;

    /// <summary>
    /// Whether the window system tells the window when it must draw its picture again (a window that lay over it
    /// went away), through <see cref="RaylibInput.TakeRefresh"/>.
    /// </summary>
    public static bool RefreshTold { get; private set; }

    /// <summary>Puts the callbacks in place for the open window; false (with the reason logged) when it cannot.</summary>
    public static bool TryInstall(RaylibInput target, EngineLog log)
    {
        if (_target != null) return true;
        string? reason = Install(target);
        if (reason == null) return true;
        log.Info("window input is polled: " + reason);
        return false;
    }

    private static string? Install(RaylibInput target)
    {
        if (!OperatingSystem.IsLinux()) return "event callbacks are only looked up on Linux";
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library) ||
            !NativeLibrary.TryGetExport(library, WindowHandleExport, out nint windowExport) ||
            !NativeLibrary.TryGetExport(library, CheckExport, out nint checkExport))
            return "the window library's exports are not found";
        // The library found here must be the one that made the window, not a second copy of it.
        if (((delegate* unmanaged[Cdecl]<nint>)windowExport)() != window) return "the window library found is not the one in use";
        string? path = MappedFile(windowExport);
        if (path == null) return "the window library's file is not found";
        Dictionary<string, ulong>? symbols;
        try { symbols = ElfSymbols.ReadFunctions(File.ReadAllBytes(path), [SetMouseButtonCallback, SetKeyCallback, SetRefreshCallback, WindowHandleExport, CheckExport]); }
        catch (IOException e) { return "the window library cannot be read: " + e.Message; }
        catch (UnauthorizedAccessException e) { return "the window library cannot be read: " + e.Message; }
        if (symbols == null) return "the window library has no symbol table";
        if (!symbols.TryGetValue(WindowHandleExport, out ulong windowAt) || !symbols.TryGetValue(CheckExport, out ulong checkAt) ||
            !symbols.TryGetValue(SetMouseButtonCallback, out ulong mouseAt) || !symbols.TryGetValue(SetKeyCallback, out ulong keyAt))
            return "the window library's symbol table lacks the callback setters";
        nint bias = windowExport - (nint)windowAt;
        // The symbol table must describe the very file that is loaded: a second export lands where it says.
        if (bias + (nint)checkAt != checkExport) return "the window library's symbol table does not match the loaded library";

        var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)mouseAt);
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)(bias + (nint)keyAt);
        var previousMouse = setMouse(window, &OnMouseButton);
        if (previousMouse == null)
        {
            // Raylib always sets its own; without it this is not the window it made.
            setMouse(window, null);
            return "the window had no mouse-button callback";
        }
        var previousKey = setKey(window, &OnKey);
        if (previousKey == null)
        {
            setKey(window, null);
            setMouse(window, previousMouse);
            return "the window had no key callback";
        }
        _raylibMouseButton = previousMouse;
        _raylibKey = previousKey;
        _target = target;
        // Raylib sets no refresh callback of its own; one it had set would be called first all the same.
        if (symbols.TryGetValue(SetRefreshCallback, out ulong refreshAt))
        {
            var setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)(bias + (nint)refreshAt);
            _raylibRefresh = setRefresh(window, &OnRefresh);
            RefreshTold = true;
        }
        return null;
    }

    // The file mapped at an address of this process, from the process's own map of its memory.
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end))
                continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        _raylibMouseButton(window, button, action, mods);
        try { _target?.ButtonEvent(button, action == Press); }
        catch (Exception e) { Console.Error.WriteLine("mouse-button event failed: " + e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        if (_raylibRefresh != null) _raylibRefresh(window);
        _target?.RefreshEvent();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        _raylibKey(window, key, scancode, action, mods);
        try { _target?.KeyEvent(key, action == Press, action == Repeat, action == Release, mods); }
        catch (Exception e) { Console.Error.WriteLine("key event failed: " + e); }
    }
}
