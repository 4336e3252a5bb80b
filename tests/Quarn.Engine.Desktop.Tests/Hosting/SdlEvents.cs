/*
 * Builds SDL events as raw bytes and queues them for the host's window. Each public method picks
 * the event type and hands Push a callback that writes the fields from byte 12 on. Push makes the
 * zeroed buffer, writes the type and window id, runs the callback and queues the result, so
 * whatever a callback leaves out stays zero.
 */
using System.Buffers.Binary;
using System.Text;
using QuarnEngine.Desktop.Native;

namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>Puts events into SDL's queue as the window system would, for the host to read at its next frame.</summary>
internal static unsafe class SdlEvents
{
    public static void Window(DesktopHost host, byte windowEvent) => Push(host, Sdl.EventWindow, e => e[12] = windowEvent);

    public static void Key(DesktopHost host, int scancode, bool down, bool repeat = false) => Push(host, down ? 0x300u : 0x301u, e =>
    {
        e[12] = down ? (byte)1 : (byte)0;
        e[13] = repeat ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(e[16..], scancode);
    });

    public static void Text(DesktopHost host, string text) => Push(host, 0x303, e =>
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The limit counts UTF-8 bytes, not characters: 16 two-byte letters are already too many.
        // The 32nd byte stays zero and ends the string.
        Assert.True(bytes.Length < 32, "SDL carries at most 31 bytes of text per event");
        bytes.CopyTo(e[12..]);
    });

    public static void Motion(DesktopHost host, int x, int y) => Push(host, 0x400, e =>
    {
        BinaryPrimitives.WriteInt32LittleEndian(e[20..], x);
        BinaryPrimitives.WriteInt32LittleEndian(e[24..], y);
    });

    /// <summary>SDL's button numbers: 1 left, 2 middle, 3 right.</summary>
    public static void Button(DesktopHost host, int button, bool down, int x, int y) => Push(host, down ? 0x401u : 0x402u, e =>
    {
        e[16] = (byte)button;
        e[17] = down ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteInt32LittleEndian(e[20..], x);
        BinaryPrimitives.WriteInt32LittleEndian(e[24..], y);
    });

    public static void Wheel(DesktopHost host, float y, bool flipped) => Push(host, 0x403, e =>
    {
        // The whole-step field drops the fraction, so 0.5 is written as 0 here and survives only
        // in the float at byte 32.
        BinaryPrimitives.WriteInt32LittleEndian(e[20..], (int)y);
        BinaryPrimitives.WriteUInt32LittleEndian(e[24..], flipped ? 1u : 0u);
        BinaryPrimitives.WriteSingleLittleEndian(e[32..], y);
    });

    private delegate void Fill(Span<byte> e);

    private static void Push(DesktopHost host, uint type, Fill fill)
    {
        // SDL_Event: 56 bytes; type, timestamp and window id first
        var e = new byte[56];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(8), Sdl.GetWindowId(host.WindowHandle));
        fill(e);
        // The buffer is pinned only for the call, since SDL copies the event into its queue. An
        // answer of 1 means queued; a filtered event gives 0 and an error a negative number.
        fixed (byte* p = e)
            Assert.Equal(1, Sdl.PushEvent(p));
    }
}
