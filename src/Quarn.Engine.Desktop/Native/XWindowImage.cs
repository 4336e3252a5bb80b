using System.Runtime.InteropServices;

namespace QuarnEngine.Desktop.Native;

/// <summary>
/// Puts a rectangle of the bound framebuffer straight onto an X window: glReadPixels into memory of ours, then
/// XPutImage on SDL's own display connection. Mesa's software rasteriser draws nothing for it, where a copy
/// through the back buffer draws the rectangle once more and wakes every rasterising thread for that. Made only
/// for a window whose pixels are 32-bit words in the byte order glReadPixels gives (BGRA: red in bits 16-23 of a
/// TrueColor or DirectColor visual), which is what X servers give a 24- or 32-bit window.
/// </summary>
internal sealed unsafe partial class XWindowImage : IDisposable
{
    private const int ZPixmap = 2, TrueColor = 4, DirectColor = 5, LsbFirst = 0;
    private readonly IntPtr display;
    private readonly IntPtr window;
    private readonly IntPtr visual;
    private readonly int depth;
    private IntPtr gc;
    private byte* pixels;
    private int capacity;

    private XWindowImage(IntPtr display, IntPtr window, IntPtr visual, int depth, IntPtr gc)
    {
        this.display = display;
        this.window = window;
        this.visual = visual;
        this.depth = depth;
        this.gc = gc;
    }

    /// <summary>The putter for <paramref name="window"/>, or null when its pixels are not laid out as glReadPixels gives them.</summary>
    public static XWindowImage? For(IntPtr display, IntPtr window)
    {
        try
        {
            WindowAttributes attributes;
            if (XGetWindowAttributes(display, window, &attributes) == 0 || attributes.Visual == IntPtr.Zero)
                return null;
            var v = (Visual*)attributes.Visual;
            // GL windows are often DirectColor: their pixel words are the same, and GL's own swaps put the same ones
            if (v->Class is not (TrueColor or DirectColor) || v->RedMask != 0xFF0000 || v->GreenMask != 0xFF00 || v->BlueMask != 0xFF || attributes.Depth is not (24 or 32))
                return null;
            // the server's layout of a pixel of this depth, read from an image Xlib makes for it
            byte probe = 0;
            var image = XCreateImage(display, attributes.Visual, (uint)attributes.Depth, ZPixmap, 0, &probe, 1, 1, 32, 0);
            if (image == null)
                return null;
            bool fits = image->BitsPerPixel == 32 && image->ByteOrder == LsbFirst;
            image->Data = null;
            XDestroyImage(image);
            if (!fits)
                return null;
            IntPtr gc = XCreateGC(display, window, 0, IntPtr.Zero);
            return gc == IntPtr.Zero ? null : new XWindowImage(display, window, attributes.Visual, attributes.Depth, gc);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the rectangle at (<paramref name="x"/>, <paramref name="y"/>) of the bound framebuffer, whose rows lie
    /// top row first, and puts it at the same place on the window. False when nothing could be read.
    /// </summary>
    public bool Put(int x, int y, int width, int height)
    {
        ObjectDisposedException.ThrowIf(gc == IntPtr.Zero, this);
        int bytes = checked(width * height * 4);
        if (bytes > capacity)
        {
            NativeMemory.Free(pixels);
            pixels = (byte*)NativeMemory.Alloc((nuint)bytes);
            capacity = bytes;
        }
        if (!Gl.ReadPixels(x, y, width, height, Gl.Bgra, pixels))
            return false;
        var image = XCreateImage(display, visual, (uint)depth, ZPixmap, 0, pixels, (uint)width, (uint)height, 32, width * 4);
        if (image == null)
            return false;
        XPutImage(display, window, gc, image, 0, 0, x, y, (uint)width, (uint)height);
        // the memory is ours, not Xlib's to free
        image->Data = null;
        XDestroyImage(image);
        XFlush(display);
        return true;
    }

    public void Dispose()
    {
        if (gc == IntPtr.Zero)
            return;
        XFreeGC(display, gc);
        gc = IntPtr.Zero;
        NativeMemory.Free(pixels);
        pixels = null;
        capacity = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Visual
    {
        public IntPtr ExtData;
        public nuint VisualId;
        public int Class;
        public nuint RedMask, GreenMask, BlueMask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual, Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public IntPtr Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    private const string X11Library = "libX11.so.6";

    // the calls whose answer is always 1 are bound without it; their failures come as X errors

    [LibraryImport(X11Library)]
    private static partial int XGetWindowAttributes(IntPtr display, IntPtr window, WindowAttributes* attributes);

    [LibraryImport(X11Library)]
    private static partial XImage* XCreateImage(IntPtr display, IntPtr visual, uint depth, int format, int offset, byte* data, uint width, uint height, int bitmapPad, int bytesPerLine);

    [LibraryImport(X11Library)]
    private static partial void XDestroyImage(XImage* image);

    [LibraryImport(X11Library)]
    private static partial IntPtr XCreateGC(IntPtr display, IntPtr drawable, nuint valueMask, IntPtr values);

    [LibraryImport(X11Library)]
    private static partial void XFreeGC(IntPtr display, IntPtr gc);

    [LibraryImport(X11Library)]
    private static partial void XPutImage(IntPtr display, IntPtr drawable, IntPtr gc, XImage* image, int srcX, int srcY, int destX, int destY, uint width, uint height);

    [LibraryImport(X11Library)]
    private static partial void XFlush(IntPtr display);
}
