using Quarn.Engine.Audio;
using Quarn.Engine.Video;

namespace Quarn.Engine.Content;

/// <summary>The engine's own component types, registered for templates under their class names.</summary>
internal static class EngineComponents
{
    public static void RegisterAll()
    {
        ComponentRegistry.Register<AudioSource>(nameof(AudioSource));
        ComponentRegistry.Register<VideoPlayer>(nameof(VideoPlayer));
    }
}
