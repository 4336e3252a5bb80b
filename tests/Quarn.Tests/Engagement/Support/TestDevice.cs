/*
 * Plays the device's native side in tests: one object is bridge, class and plugin at once, so
 * every lookup lands on the same call list and answer table.
 */
using QuarnFramework.Native;

namespace QuarnTests.Engagement.Support;

/// <summary>A device plugin that records its calls and answers from a table, else with the type's default.</summary>
public sealed class TestDevice : IDeviceClassBridge, IDeviceClass, IDevicePlugin
{
    public List<(string Method, object[] Args)> Calls { get; } = [];
    public Dictionary<string, object> Answers { get; } = new() { [DevicePluginMethod.IsInternetAvailable] = true };

    public IEnumerable<(string Title, string Message)> Alerts =>
        Calls.Where(c => c.Method == DevicePluginMethod.ShowAlert).Select(c => ((string)c.Args[0], (string)c.Args[1]));

    public string Name => "QuarnAndroidActivity";

    public IDeviceClass? FindClass(string className) => this;

    public IDevicePlugin? GetStaticObject(string fieldName) => this;

    public void Call(string method, params object[] args) => Calls.Add((method, args));

    public T Call<T>(string method, params object[] args)
    {
        Calls.Add((method, args));
        // The cast unboxes, so an answer must be stored as exactly T: an int kept for a call that
        // asks for a long throws.
        return Answers.TryGetValue(method, out var answer) ? (T)answer : default!;
    }
}
