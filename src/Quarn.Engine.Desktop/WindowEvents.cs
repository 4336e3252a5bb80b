using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using QuarnEngine.Desktop.Native;

namespace QuarnEngine.Desktop;

/// <summary>
/// Watches SDL's event queue as events are queued, whoever reads it afterwards, and keeps the window's life events
/// and input in their order for the host. Taking input from the events, not from a state read once a frame, keeps
/// a press and release that fall within one frame (a quick tap) from being lost.
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
    private const uint KeyDown = 0x300, KeyUp = 0x301, TextInput = 0x303;
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;

    private readonly ConcurrentQueue<WindowEvent> queue = new();
    private readonly uint windowId;
    private GCHandle self;

    public WindowEvents(IntPtr window)
    {
        windowId = Sdl.GetWindowId(window);
        self = GCHandle.Alloc(this);
        Sdl.AddEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
    }

    /// <summary>The next event, in the order they came.</summary>
    public bool TryTake(out WindowEvent e) => queue.TryDequeue(out e);

    public void Dispose()
    {
        if (!self.IsAllocated)
            return;
        Sdl.DelEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
        self.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, byte* e)
    {
        // nothing may throw back into SDL
        try
        {
            if (GCHandle.FromIntPtr(userData).Target is WindowEvents watcher)
                watcher.Take(e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "window event");
        }
        return 1;
    }

    private void Take(byte* e)
    {
        uint type = *(uint*)e;
        if (type == Sdl.EventQuit)
        {
            queue.Enqueue(new WindowEvent(WindowEventKind.Close));
            return;
        }
        // every event below starts with type, timestamp and the id of its window
        if (*(uint*)(e + 8) != windowId)
            return;
        switch (type)
        {
            case Sdl.EventWindow:
                TakeWindow(e[12]);
                break;
            case MouseMotion:
                queue.Enqueue(new WindowEvent(WindowEventKind.PointerMoved, *(int*)(e + 20), *(int*)(e + 24)));
                break;
            case MouseButtonDown or MouseButtonUp:
                queue.Enqueue(new WindowEvent(type == MouseButtonDown ? WindowEventKind.ButtonDown : WindowEventKind.ButtonUp,
                    *(int*)(e + 20), *(int*)(e + 24), e[16]));
                break;
            case MouseWheel:
                // direction 1 means the system flipped the wheel; undo it so y > 0 is always away from the user
                float flip = *(uint*)(e + 24) == 1 ? -1 : 1;
                queue.Enqueue(new WindowEvent(WindowEventKind.Wheel, WheelX: *(float*)(e + 28) * flip, WheelY: *(float*)(e + 32) * flip));
                break;
            case KeyDown or KeyUp:
                // auto-repeat is not a new press
                if (type == KeyDown && e[13] != 0)
                    break;
                queue.Enqueue(new WindowEvent(type == KeyDown ? WindowEventKind.KeyDown : WindowEventKind.KeyUp, Code: *(int*)(e + 16)));
                break;
            case TextInput:
                var text = new ReadOnlySpan<byte>(e + 12, 32);
                int end = text.IndexOf((byte)0);
                queue.Enqueue(new WindowEvent(WindowEventKind.Text, Text: Encoding.UTF8.GetString(end < 0 ? text : text[..end])));
                break;
        }
    }

    private void TakeWindow(byte id)
    {
        var kind = id switch
        {
            Sdl.WindowEventClose => WindowEventKind.Close,
            Sdl.WindowEventExposed or Sdl.WindowEventResized or Sdl.WindowEventSizeChanged => WindowEventKind.Exposed,
            Sdl.WindowEventMinimized => WindowEventKind.Minimized,
            Sdl.WindowEventRestored or Sdl.WindowEventMaximized => WindowEventKind.Restored,
            Sdl.WindowEventFocusGained => WindowEventKind.FocusGained,
            Sdl.WindowEventFocusLost => WindowEventKind.FocusLost,
            _ => (WindowEventKind?)null,
        };
        if (kind != null)
            queue.Enqueue(new WindowEvent(kind.Value));
    }
}
