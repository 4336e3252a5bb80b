namespace QuarnEngine;

/// <summary>
/// Reads back the frame the window drew last and encodes it as PNG or JPEG. The window host installs the reader
/// and the encoders; where none is installed (the headless host) every call answers null or false with a log line.
/// Drawing happens at the end of the GUI pass, so a routine that waits for the end of the frame reads that frame.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// The current world's frame reader, installed by its host: a new opaque RGBA texture of the last drawn frame,
    /// or null when nothing was drawn. Null with no world or a host that cannot read back.
    /// </summary>
    public static Func<Texture?>? FrameReader
    {
        get => World.Current?.FrameReader;
        set => World.Require().FrameReader = value;
    }

    /// <summary>Installed by the host: PNG bytes of a texture (RGB when it is opaque, else RGBA).</summary>
    [field: ProcessLifetime("a pure function of a texture, installed by the first window host for every world after it")]
    public static Func<Texture, byte[]>? PngEncoder { get; set; }

    /// <summary>Installed by the host: JPEG bytes of a texture at a quality from 1 to 100.</summary>
    [field: ProcessLifetime("a pure function of a texture, installed by the first window host for every world after it")]
    public static Func<Texture, int, byte[]>? JpegEncoder { get; set; }

    /// <summary>The last drawn frame as a new texture of the screen's size, or null when the host cannot read it.</summary>
    public static Texture? CaptureTexture()
    {
        var reader = FrameReader;
        if (reader == null)
        {
            Log.Warning("screen capture is not available in this host");
            return null;
        }
        return reader();
    }

    /// <summary>PNG bytes of <paramref name="texture"/>, or null when the host has no encoder.</summary>
    public static byte[]? EncodeToPng(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (PngEncoder == null)
        {
            Log.Warning("PNG encoding is not available in this host");
            return null;
        }
        return PngEncoder(texture);
    }

    /// <summary>JPEG bytes of <paramref name="texture"/> at <paramref name="quality"/> (1 to 100), or null when the host has no encoder.</summary>
    public static byte[]? EncodeToJpeg(Texture texture, int quality = 75)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (quality is < 1 or > 100)
            throw new ArgumentOutOfRangeException(nameof(quality), quality, $"{nameof(quality)} must be from 1 to 100, got {quality}");
        if (JpegEncoder == null)
        {
            Log.Warning("JPEG encoding is not available in this host");
            return null;
        }
        return JpegEncoder(texture, quality);
    }

    /// <summary>The last drawn frame as PNG bytes, or null.</summary>
    public static byte[]? CapturePng() => CaptureTexture() is { } frame ? EncodeToPng(frame) : null;

    /// <summary>The last drawn frame as JPEG bytes at <paramref name="quality"/>, or null.</summary>
    public static byte[]? CaptureJpeg(int quality = 75) => CaptureTexture() is { } frame ? EncodeToJpeg(frame, quality) : null;

    /// <summary>
    /// Writes the last drawn frame to <paramref name="path"/>, as PNG for ".png" and JPEG for ".jpg" or ".jpeg".
    /// The folder is created when missing and the file is replaced whole (a reader never sees half a file).
    /// Returns false with a log line when nothing could be captured or written.
    /// </summary>
    public static bool CaptureToFile(string path, int jpegQuality = 75)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var extension = Path.GetExtension(path).ToLowerInvariant();
        bool jpeg = extension is ".jpg" or ".jpeg";
        if (!jpeg && extension != ".png")
            throw new ArgumentException($"{nameof(path)} must end in .png, .jpg or .jpeg, got '{path}'", nameof(path));
        var bytes = jpeg ? CaptureJpeg(jpegQuality) : CapturePng();
        if (bytes == null)
            return false;
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screen capture could not be written to {full}: {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // nothing more to do; the temp file is all that is left
            }
            return false;
        }
    }
}
