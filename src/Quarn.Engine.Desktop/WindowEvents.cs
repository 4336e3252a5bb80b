using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarn.Engine.Desktop.Native;

namespace Quarn.Engine.Desktop;

/// <summary>
/// Watches SDL's event queue for the window's life events (close, minimise, restore, focus) as they are queued,
/// whoever reads the queue afterwards, and keeps them for the host to act on between frames.
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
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
            queue.Enqueue(WindowEvent.Close);
            return;
        }
        // SDL_WindowEvent: type, timestamp, windowID, then the event id byte
        if (type != Sdl.EventWindow || *(uint*)(e + 8) != windowId)
            return;
        switch (e[12])
        {
            case Sdl.WindowEventClose:
                queue.Enqueue(WindowEvent.Close);
                break;
            case Sdl.WindowEventMinimized:
                queue.Enqueue(WindowEvent.Minimized);
                break;
            case Sdl.WindowEventRestored:
            case Sdl.WindowEventMaximized:
                queue.Enqueue(WindowEvent.Restored);
                break;
            case Sdl.WindowEventFocusGained:
                queue.Enqueue(WindowEvent.FocusGained);
                break;
            case Sdl.WindowEventFocusLost:
                queue.Enqueue(WindowEvent.FocusLost);
                break;
        }
    }
}
