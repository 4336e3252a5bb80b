using System.Runtime.InteropServices;

namespace QuarnEngine.Desktop.Native;

/// <summary>
/// glFinish, which MonoGame does not expose: reading a render target back with Mesa over EGL can otherwise return
/// the picture before the last draws reached it.
/// </summary>
internal static unsafe partial class Gl
{
    private static delegate* unmanaged<void> finish;

    /// <summary>Waits until every GL command issued on the current context has been carried out.</summary>
    public static void Finish()
    {
        if (finish == null)
        {
            finish = (delegate* unmanaged<void>)GetProcAddress("glFinish");
            if (finish == null)
                return;
        }
        finish();
    }

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);
}
