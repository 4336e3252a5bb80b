/*
 * Builds a NativeWrapper on top of a RecordingDevice inside a headless host and runs its Init, so
 * a test starts with a bound wrapper and reads what it did from Device, CallsAfterInit and Logs.
 * The test owns the fixture and must dispose it.
 */
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnFramework.Native;

namespace QuarnTests.Device;

/// <summary>A headless world with a wrapper bound to a recording device.</summary>
internal sealed class NativeWrapperFixture : IDisposable
{
    public const string Package = "com.example.tycoon";
    public const string RateUrl = "https://example.org/rate";

    private sealed class SceneRoot : Behaviour;

    private readonly LogCapture log = new();

    public NativeWrapperFixture(bool hasPlugin = true)
    {
        Host = new HeadlessHost();
        Device = new RecordingDevice { HasClass = hasPlugin };
        Wrapper = new NativeWrapper(Device, Package, RateUrl);
        // Linked before Init, because the device reads the alert flag through this reference and
        // would record false for every call while it is null.
        Device.Wrapper = Wrapper;
        var main = new SceneObject("Main").AddComponent<SceneRoot>();
        Wrapper.Init(main, _ => { });
    }

    public HeadlessHost Host { get; }
    public RecordingDevice Device { get; }
    public NativeWrapper Wrapper { get; }
    public IReadOnlyList<LogMessage> Logs => log.Lines;

    /// <summary>The calls after "_init".</summary>
    public IReadOnlyList<RecordingDevice.PluginCall> CallsAfterInit => Device.Calls.Skip(1).ToList();

    public void Dispose()
    {
        log.Dispose();
        Host.Dispose();
    }
}
