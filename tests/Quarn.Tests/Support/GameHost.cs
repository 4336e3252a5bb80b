using Game;
using QuarnEngine;
using QuarnEngine.Hosting;

namespace QuarnTests.Support;

/// <summary>A headless host with the scene root "Main".</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(HeadlessHostOptions? options = null)
    {
        Host = new HeadlessHost(options);
        Main = new SceneObject("Main").AddComponent<Main>();
        Host.StepFrame(0.1f);
    }

    public HeadlessHost Host { get; }

    public Main Main { get; }

    public ManualDeviceClock Clock => Host.ManualClock!;

    /// <summary>Runs frames of 0.1 s, so that each frame is one scheduler pass.</summary>
    public void Passes(int count)
    {
        for (int i = 0; i < count; i++)
            Host.StepFrame(0.1f);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
