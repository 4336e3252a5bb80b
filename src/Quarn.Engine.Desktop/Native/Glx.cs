using System.Runtime.InteropServices;

namespace QuarnEngine.Desktop.Native;

/// <summary>
/// The GLX calls that copy a rectangle of the window's back buffer to the window (GLX_MESA_copy_sub_buffer), for
/// a frame that changed only part of the picture. SDL creates the context on X11; these read the display and the
/// drawable back from the current context, so they bind nothing SDL does not already hold.
/// </summary>
internal static unsafe partial class Glx
{
    private const string GlLibrary = "libGL.so.1";
    private const string X11Library = "libX11.so.6";
    public const string CopySubBufferExtension = "GLX_MESA_copy_sub_buffer";

    /// <summary>The X display and window of the current GLX context, or null where the context is not GLX (EGL, the offscreen driver, another system).</summary>
    public static (IntPtr Display, IntPtr Drawable)? CurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            IntPtr display = GetCurrentDisplay();
            IntPtr drawable = GetCurrentDrawable();
            return display == IntPtr.Zero || drawable == IntPtr.Zero ? null : (display, drawable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The copy for the current GLX window, or null where its display does not offer the extension.</summary>
    public static SubBufferCopier? CopierFor(IntPtr display, IntPtr drawable)
    {
        try
        {
            var extensions = Marshal.PtrToStringUTF8(QueryExtensionsString(display, DefaultScreen(display))) ?? "";
            if (!HasExtension(extensions, CopySubBufferExtension))
                return null;
            // with the vendor-neutral GL library any name gets an entry point: the extension string is what says it works
            var copy = (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)GetProcAddress("glXCopySubBufferMESA");
            return copy == null ? null : new SubBufferCopier(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when the space-separated <paramref name="extensions"/> hold <paramref name="name"/> as a whole word.</summary>
    public static bool HasExtension(string extensions, string name)
    {
        foreach (var range in extensions.AsSpan().Split(' '))
        {
            if (extensions.AsSpan(range).SequenceEqual(name))
                return true;
        }
        return false;
    }

    [LibraryImport(GlLibrary, EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GetCurrentDisplay();

    [LibraryImport(GlLibrary, EntryPoint = "glXGetCurrentDrawable")]
    private static partial IntPtr GetCurrentDrawable();

    [LibraryImport(GlLibrary, EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr QueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(GlLibrary, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);

    [LibraryImport(X11Library, EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(IntPtr display);
}

/// <summary>Copies rectangles of one window's back buffer to what the window shows.</summary>
internal sealed unsafe class SubBufferCopier
{
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy;

    public SubBufferCopier(IntPtr display, IntPtr drawable, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        Display = display;
        Drawable = drawable;
        this.copy = copy;
    }

    /// <summary>The X display of the window (SDL's connection).</summary>
    public IntPtr Display { get; }

    /// <summary>The X window the context draws to.</summary>
    public IntPtr Drawable { get; }

    /// <summary>
    /// Copies the rectangle whose top-left corner is (<paramref name="x"/>, <paramref name="y"/>) in a drawable
    /// <paramref name="drawableHeight"/> pixels high; GLX counts rows from the bottom. The copy flushes the context.
    /// </summary>
    public void Copy(int x, int y, int width, int height, int drawableHeight) =>
        copy(Display, Drawable, x, drawableHeight - y - height, width, height);
}
