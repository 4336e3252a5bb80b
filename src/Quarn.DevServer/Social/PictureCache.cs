using System.Collections.Concurrent;
using QuarnDevServer.Hosting;

namespace QuarnDevServer.Social;

/// <summary>
/// Rendered profile pictures by user and size, so that a public picture asked for again is not drawn again (a
/// 1024 x 1024 one costs a core for a while). Bounded: when full it starts over.
/// </summary>
internal sealed class PictureCache
{
    public const int Capacity = 512;

    private readonly ConcurrentDictionary<(string User, int Width, int Height), byte[]> pictures = new();

    public byte[] Get(string userId, int width, int height)
    {
        var key = (userId, width, height);
        if (pictures.TryGetValue(key, out var png))
            return png;
        if (pictures.Count >= Capacity)
            pictures.Clear();
        var (red, green, blue) = Png.ColourOf(userId);
        return pictures.GetOrAdd(key, Png.Frame(width, height, red, green, blue));
    }
}
