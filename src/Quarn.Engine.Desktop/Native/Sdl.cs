using System.Reflection;
using System.Runtime.InteropServices;

namespace QuarnEngine.Desktop.Native;

/// <summary>
/// The few SDL2 calls MonoGame does not expose: showing a window, hints, the event queue and event watching.
/// Binds to the very copy of libSDL2 that MonoGame loads: a build can hold two (its runtimes folder and a
/// precompiled publish beside it), and a second copy is a second SDL that knows no window, so the window would
/// never show and no window event would arrive.
/// </summary>
internal static unsafe partial class Sdl
{
    private const string Library = "libSDL2-2.0.so.0";

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    // MonoGame looks in runtimes/<rid>/native beside its assembly first, then beside it, then in the system's paths
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library)
            return IntPtr.Zero;
        string dir = Path.GetDirectoryName(typeof(Microsoft.Xna.Framework.Game).Assembly.Location) is { Length: > 0 } d ? d : AppContext.BaseDirectory;
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        foreach (var candidate in (ReadOnlySpan<string>)[Path.Combine(dir, "runtimes", "linux-" + arch, "native", name), Path.Combine(dir, name)])
        {
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var handle))
                return handle;
        }
        return IntPtr.Zero;
    }

    public const uint EventQuit = 0x100;
    public const uint EventWindow = 0x200;

    public const byte WindowEventExposed = 3;
    public const byte WindowEventResized = 5;
    public const byte WindowEventSizeChanged = 6;
    public const byte WindowEventMinimized = 7;
    public const byte WindowEventMaximized = 8;
    public const byte WindowEventRestored = 9;
    public const byte WindowEventFocusGained = 12;
    public const byte WindowEventFocusLost = 13;
    public const byte WindowEventClose = 14;

    [LibraryImport(Library, EntryPoint = "SDL_ShowWindow")]
    public static partial void ShowWindow(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_HideWindow")]
    public static partial void HideWindow(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowID")]
    public static partial uint GetWindowId(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_GL_GetDrawableSize")]
    public static partial void GetDrawableSize(IntPtr window, out int width, out int height);

    [LibraryImport(Library, EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I4)]
    public static partial int SetHint(string name, string value);

    [LibraryImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver")]
    public static partial IntPtr GetCurrentVideoDriverPointer();

    [LibraryImport(Library, EntryPoint = "SDL_GetError")]
    public static partial IntPtr GetErrorPointer();

    [LibraryImport(Library, EntryPoint = "SDL_PumpEvents")]
    public static partial void PumpEvents();

    [LibraryImport(Library, EntryPoint = "SDL_FlushEvents")]
    public static partial void FlushEvents(uint minType, uint maxType);

    [LibraryImport(Library, EntryPoint = "SDL_PushEvent")]
    public static partial int PushEvent(byte* sdlEvent);

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> filter, IntPtr userData);

    [LibraryImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static partial void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> filter, IntPtr userData);

    /// <summary>The name of the video driver SDL runs on, or null before SDL started video.</summary>
    public static string? CurrentVideoDriver => Marshal.PtrToStringUTF8(GetCurrentVideoDriverPointer());

    /// <summary>SDL's last error text.</summary>
    public static string LastError => Marshal.PtrToStringUTF8(GetErrorPointer()) ?? "";
}
