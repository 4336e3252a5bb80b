using System.Runtime.InteropServices;

namespace QuarnEngine.Desktop.Tests.Drawing;

/// <summary>
/// What the X server shows in the host's window, read from the server itself (not from GL), and ways to spoil it
/// the way a window system does. Bound to the display and window of the current GLX context.
/// </summary>
internal sealed unsafe partial class ShownWindow
{
    private const int ZPixmap = 2, IsViewable = 2;
    private readonly IntPtr display;
    private readonly IntPtr window;

    private ShownWindow(IntPtr display, IntPtr window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>The window of the host's GL context, or a skipped test where it is not an X window.</summary>
    public static ShownWindow Of(DesktopHost host)
    {
        if (host.IsOffscreen || host.VideoDriver != "x11" || !OperatingSystem.IsLinux())
            Assert.Skip($"the window is not an X window here (video driver '{host.VideoDriver}')");
        IntPtr display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            Assert.Skip("the host's GL context is not a GLX one");
        return new ShownWindow(display, drawable);
    }

    /// <summary>The window's depth in bits.</summary>
    public int Depth
    {
        get
        {
            var attributes = new WindowAttributes();
            Assert.NotEqual(0, XGetWindowAttributes(display, window, &attributes));
            return attributes.Depth;
        }
    }

    /// <summary>The window's pixels as RGBA (alpha 255), rows from the top.</summary>
    public Texture Read()
    {
        XSync(display, 0);
        var attributes = new WindowAttributes();
        Assert.NotEqual(0, XGetWindowAttributes(display, window, &attributes));
        // reading a window that is not wholly viewable is an X error, which ends the process
        Assert.Equal(IsViewable, attributes.MapState);
        int width = attributes.Width, height = attributes.Height;
        var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        Assert.True(image != null, "the X server gave no image of the window");
        try
        {
            Assert.Equal(32, image->BitsPerPixel);
            var pixels = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                var row = (uint*)(image->Data + (nint)y * image->BytesPerLine);
                for (int x = 0; x < width; x++)
                {
                    uint p = row[x];
                    int i = (y * width + x) * 4;
                    pixels[i] = Channel(p, image->RedMask);
                    pixels[i + 1] = Channel(p, image->GreenMask);
                    pixels[i + 2] = Channel(p, image->BlueMask);
                    pixels[i + 3] = 255;
                }
            }
            return new Texture("window", width, height, pixels);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>
    /// Paints the whole window one colour on the server, as a window system does to a window it uncovered
    /// without keeping its contents; with <paramref name="expose"/> the server also sends the window an expose.
    /// </summary>
    public void Spoil(byte r, byte g, byte b, bool expose)
    {
        XSetWindowBackground(display, window, (nuint)((r << 16) | (g << 8) | b));
        XClearArea(display, window, 0, 0, 0, 0, expose ? 1 : 0);
        XSync(display, 0);
    }

    private static byte Channel(uint pixel, nuint mask)
    {
        uint m = (uint)mask;
        return m == 0 ? (byte)0 : (byte)((pixel & m) >> System.Numerics.BitOperations.TrailingZeroCount(m));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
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

    // the X calls whose answer is always 1 are bound without it; a failure is an X error, not an answer

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport("libX11.so.6")]
    private static partial void XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(IntPtr display, IntPtr window, WindowAttributes* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial XImage* XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial void XDestroyImage(XImage* image);

    [LibraryImport("libX11.so.6")]
    private static partial void XSetWindowBackground(IntPtr display, IntPtr window, nuint pixel);

    [LibraryImport("libX11.so.6")]
    private static partial void XClearArea(IntPtr display, IntPtr window, int x, int y, uint width, uint height, int exposures);
}
