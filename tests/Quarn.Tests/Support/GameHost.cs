using Game;
using Quarn.Engine;
using Quarn.Engine.Hosting;

namespace Quarn.Tests.Support;

/// <summary>A headless host with the scene root "Main" and the game clock's class-wide state reset.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(HeadlessHostOptions? options = null)
    {
        TimeManager.now = 0;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.ENABLE_TIME_SYNC = true;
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
        TimeManager.now = 0;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.ENABLE_TIME_SYNC = true;
    }
}
