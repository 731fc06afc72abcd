using System.Reflection;
using System.Runtime.InteropServices;

namespace Pelmor.Desktop.Input;

/// <summary>
/// The few SDL2 calls MonoGame does not expose, made on the SDL library MonoGame itself ships and loads.
/// </summary>
internal static class Sdl
{
    private const string Library = "SDL2";

    public const uint ButtonLeftMask = 1u << 0;
    public const uint WindowMinimized = 0x00000040;

    static Sdl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);
    }

    /// <summary>Ensures the resolver is in place before the first call.</summary>
    public static void Init() { }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        foreach (var candidate in Candidates())
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return IntPtr.Zero;
    }

    private static IEnumerable<string> Candidates()
    {
        var baseDir = AppContext.BaseDirectory;
        if (OperatingSystem.IsLinux())
        {
            var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
            yield return Path.Combine(baseDir, "runtimes", arch, "native", "libSDL2-2.0.so.0");
            yield return Path.Combine(baseDir, "libSDL2-2.0.so.0");
            yield return "libSDL2-2.0.so.0";
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(baseDir, "runtimes", "osx", "native", "libSDL2-2.0.0.dylib");
            yield return "libSDL2-2.0.0.dylib";
        }
        else
        {
            var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64";
            yield return Path.Combine(baseDir, "runtimes", arch, "native", "SDL2.dll");
            yield return "SDL2.dll";
        }
    }

    /// <summary>Button mask and position of the pointer relative to the window that has the mouse focus.</summary>
    [DllImport(Library, EntryPoint = "SDL_GetMouseState")]
    public static extern uint GetMouseState(out int x, out int y);

    /// <summary>Called for every event as SDL queues it, on the thread that pumps events; the return value is ignored.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static extern void AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static extern void DelEventWatch(EventFilter filter, IntPtr userData);

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button, state,
    // clicks, padding (1 byte each), then x and y in window units.
    public const uint MouseButtonDownEvent = 0x401;
    public const uint MouseButtonUpEvent = 0x402;
    public const byte ButtonLeft = 1;
    public const int MouseButtonOffset = 16;
    public const int MouseXOffset = 20;
    public const int MouseYOffset = 24;

    [DllImport(Library, EntryPoint = "SDL_GetWindowFlags")]
    public static extern uint GetWindowFlags(IntPtr window);

    [DllImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver")]
    private static extern IntPtr GetCurrentVideoDriverRaw();

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", "offscreen"…), null before it started one.</summary>
    public static string? CurrentVideoDriver() => Marshal.PtrToStringUTF8(GetCurrentVideoDriverRaw());

    [DllImport(Library, EntryPoint = "SDL_GL_GetProcAddress")]
    public static extern IntPtr GetGlProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Library, EntryPoint = "SDL_GL_GetCurrentContext")]
    public static extern IntPtr GlGetCurrentContext();

    /// <summary>Makes a GL context current on the calling thread (<see cref="IntPtr.Zero"/>: none); 0 on success.</summary>
    [DllImport(Library, EntryPoint = "SDL_GL_MakeCurrent")]
    public static extern int GlMakeCurrent(IntPtr window, IntPtr context);

    [DllImport(Library, EntryPoint = "SDL_GetError")]
    private static extern IntPtr GetErrorRaw();

    /// <summary>SDL's message for the last call that failed on this thread.</summary>
    public static string LastError() => Marshal.PtrToStringUTF8(GetErrorRaw()) ?? "";

    [DllImport(Library, EntryPoint = "SDL_SetClipboardText")]
    public static extern int SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);
}
