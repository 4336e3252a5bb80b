using System.Text;
using Quarn.Engine.Desktop.Native;

namespace Quarn.Engine.Desktop.Tests.Hosting;

/// <summary>Puts events into SDL's queue as the window system would, for the host to read at its next frame.</summary>
internal static unsafe class SdlEvents
{
    public static void Window(DesktopHost host, byte windowEvent)
    {
        var e = stackalloc byte[56];
        new Span<byte>(e, 56).Clear();
        *(uint*)e = Sdl.EventWindow;
        *(uint*)(e + 8) = Sdl.GetWindowId(host.WindowHandle);
        e[12] = windowEvent;
        Push(e);
    }

    public static void Key(DesktopHost host, int keycode, bool down)
    {
        var e = stackalloc byte[56];
        new Span<byte>(e, 56).Clear();
        *(uint*)e = down ? 0x300u : 0x301u;
        *(uint*)(e + 8) = Sdl.GetWindowId(host.WindowHandle);
        e[12] = down ? (byte)1 : (byte)0;
        *(int*)(e + 20) = keycode;
        Push(e);
    }

    public static void Text(DesktopHost host, string text)
    {
        var e = stackalloc byte[56];
        new Span<byte>(e, 56).Clear();
        *(uint*)e = 0x303;
        *(uint*)(e + 8) = Sdl.GetWindowId(host.WindowHandle);
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.True(bytes.Length < 32, "SDL carries at most 31 bytes of text per event");
        bytes.CopyTo(new Span<byte>(e + 12, 32));
        Push(e);
    }

    private static void Push(byte* e) => Assert.Equal(1, Sdl.PushEvent(e));
}
