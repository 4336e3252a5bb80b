using System.Runtime.InteropServices;

namespace QuarnEngine.Desktop.Native;

/// <summary>
/// glFinish, which MonoGame does not expose: reading a render target back with Mesa over EGL can otherwise return
/// the picture before the last draws reached it. glReadPixels, to read a rectangle of the bound framebuffer
/// without MonoGame's copy of the whole texture.
/// </summary>
internal static unsafe partial class Gl
{
    public const uint Bgra = 0x80E1, UnsignedByte = 0x1401;

    private static delegate* unmanaged<void> finish;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;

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

    /// <summary>
    /// Reads <paramref name="width"/> x <paramref name="height"/> pixels of the bound framebuffer from its row
    /// <paramref name="row"/> on, rows as they lie in its memory, into <paramref name="into"/>; false when the
    /// context has no glReadPixels.
    /// </summary>
    public static bool ReadPixels(int x, int row, int width, int height, uint format, void* into)
    {
        if (readPixels == null)
        {
            readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)GetProcAddress("glReadPixels");
            if (readPixels == null)
                return false;
        }
        readPixels(x, row, width, height, format, UnsignedByte, into);
        return true;
    }

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddress(string name);
}
