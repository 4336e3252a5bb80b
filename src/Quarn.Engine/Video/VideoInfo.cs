/*
 * Turns ffprobe's JSON answer into the checked facts that VideoDecoder needs before it starts
 * ffmpeg. Parse takes the first video stream, notes whether an audio stream exists, and refuses a
 * size or frame rate outside its limits with a VideoException, whose message reaches the player's
 * error event. Rate and Seconds return null for unusable values so that Parse can try the next
 * source.
 */
using System.Globalization;
using System.Text.Json;

namespace QuarnEngine.Video;

/// <summary>What ffprobe says of a video: its picture size, frame rate, length and whether it has sound.</summary>
internal sealed record VideoInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio)
{
    /// <summary>
    /// Keeps the RGBA frame size within an int: 4096 x 4096 x 4 is 67,108,864 bytes.
    /// </summary>
    public const int MaxSide = 4096;

    public static VideoInfo Parse(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            JsonElement? video = null;
            bool audio = false;
            if (doc.RootElement.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
            {
                foreach (var s in streams.EnumerateArray())
                {
                    var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                    if (type == "video" && video == null)
                        video = s;
                    else if (type == "audio")
                        audio = true;
                }
            }
            if (video is not { } v)
                throw new VideoException("it has no video stream");
            // A missing width or height becomes 0, which the range check below refuses.
            int width = v.TryGetProperty("width", out var w) && w.TryGetInt32(out var wi) ? wi : 0;
            int height = v.TryGetProperty("height", out var h) && h.TryGetInt32(out var hi) ? hi : 0;
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                throw new VideoException($"its picture size {width}x{height} is not 1 to {MaxSide} pixels a side");
            double rate = Rate(v, "avg_frame_rate") ?? Rate(v, "r_frame_rate") ?? 0;
            // Written as a negation so that NaN is refused too, along with the 0 that stands for
            // no usable rate.
            if (!(rate > 0 && rate <= 240))
                throw new VideoException("its frame rate is unknown");
            // The stream's own length comes first, then the container's; 0 means unknown and does
            // not stop playback.
            double duration = Seconds(v) ?? (doc.RootElement.TryGetProperty("format", out var f) ? Seconds(f) : null) ?? 0;
            return new VideoInfo(width, height, rate, duration, audio);
        }
        catch (JsonException e)
        {
            throw new VideoException($"ffprobe's answer was not JSON ({e.Message})");
        }
    }

    private static double? Rate(JsonElement stream, string name)
    {
        if (!stream.TryGetProperty(name, out var r) || r.GetString() is not { } text)
            return null;
        // Rates are fractions: "30000/1001" gives about 29.97, while "0/0" or a number without a
        // slash gives null.
        var parts = text.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && n > 0)
            return n / d;
        return null;
    }

    private static double? Seconds(JsonElement e) =>
        e.TryGetProperty("duration", out var d) && d.GetString() is { } text && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : null;
}
