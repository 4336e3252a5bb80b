using Microsoft.Xna.Framework.Graphics;

namespace QuarnEngine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, made on first draw, made again when <see cref="QuarnEngine.Texture.Version"/> moves,
/// and disposed after they went undrawn for <see cref="IdleFramesBeforeRelease"/> frames.
/// Pixels are premultiplied on upload so that one blend state serves images and glyphs.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<QuarnEngine.Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<QuarnEngine.Texture> released = [];
    private byte[] scratch = [];
    private long frame;

    public TextureCache(GraphicsDevice device) => this.device = device;

    /// <summary>Frames a texture may go undrawn before its GPU copy is released.</summary>
    public int IdleFramesBeforeRelease { get; set; } = 120;

    /// <summary>GPU textures currently held.</summary>
    public int Count => entries.Count;

    /// <summary>Uploads done so far (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU copy of <paramref name="texture"/>, uploaded or refreshed as needed; null when it cannot be made.</summary>
    public Texture2D? Get(QuarnEngine.Texture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version != texture.Version && entry.Gpu != null)
            {
                Upload(entry.Gpu, texture);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        Texture2D? gpu = null;
        int max = device.GraphicsProfile == GraphicsProfile.HiDef ? 4096 : 2048;
        if (texture.Width > max || texture.Height > max)
            Log.Warning($"texture '{texture.Name}' is {texture.Width}x{texture.Height}, larger than the {max} pixels the GPU takes; it is not drawn");
        else
        {
            gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            Upload(gpu, texture);
        }
        entries.Add(texture, new Entry { Gpu = gpu, Version = texture.Version, LastUsed = frame });
        return gpu;
    }

    /// <summary>Counts <paramref name="texture"/> as drawn this frame without touching the GPU (a frame kept, not redrawn).</summary>
    public void Touch(QuarnEngine.Texture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
            entry.LastUsed = frame;
    }

    /// <summary>Ends a frame: releases what went undrawn too long.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (texture, entry) in entries)
        {
            if (frame - entry.LastUsed > IdleFramesBeforeRelease)
                released.Add(texture);
        }
        foreach (var texture in released)
        {
            entries[texture].Gpu?.Dispose();
            entries.Remove(texture);
        }
        released.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            entry.Gpu?.Dispose();
        entries.Clear();
    }

    private void Upload(Texture2D gpu, QuarnEngine.Texture texture)
    {
        var source = texture.Pixels;
        if (scratch.Length < source.Length)
            scratch = new byte[source.Length];
        for (int i = 0; i < source.Length; i += 4)
        {
            int a = source[i + 3];
            scratch[i] = (byte)((source[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((source[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((source[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
        gpu.SetData(scratch, 0, source.Length);
        Uploads++;
    }

    private sealed class Entry
    {
        public Texture2D? Gpu;
        public int Version;
        public long LastUsed;
    }
}
