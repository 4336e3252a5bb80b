using Game;
using QuarnEngine;
using QuarnTests.Device;
using QuarnFramework.Native;

namespace QuarnTests.Online.Backend;

/// <summary>The game's online handler on a scene root with a recording device, against a backend address.</summary>
internal sealed class HandlerScope : IDisposable
{
    public HandlerScope(string backend, bool online = true)
    {
        Scope = new OnlineScope(backend);
        Device = new RecordingDevice();
        Device.Answers["_getOSVersion"] = 30;
        Device.Answers["_getCountryCode"] = "ID";
        Main = new SceneObject("GameRoot").AddComponent<Main>();
        // Set, like gameSupport below, before Handler.Init receives Main, so the handler starts
        // with the requested connectivity.
        Main.internetAvailable = online;
        Main.gameSupport = new GameSupport { nativeWrapper = new NativeWrapper(Device, "com.example.tycoon", "https://example.org/rate") };
        // The wrapper needs the device in its constructor, so the link back can only be set
        // afterwards.
        Device.Wrapper = Main.gameSupport.nativeWrapper;
        Main.gameSupport.nativeWrapper.Init(Main, _ => { });
        Handler = new OnlineHandler();
        Handler.Init(Main);
    }

    public OnlineScope Scope { get; }

    public RecordingDevice Device { get; }

    public Main Main { get; }

    public OnlineHandler Handler { get; }

    /// <summary>
    /// Counts only alerts with exactly these two arguments.
    /// </summary>
    public int NoInternetAlerts => Device.Calls.Count(c => c.Method == "_showAlert" && c.Args is ["No Internet", "No Internet Connection"]);

    public bool RunUntil(Func<bool> condition) => Scope.RunUntil(condition);

    public void Dispose() => Scope.Dispose();
}
