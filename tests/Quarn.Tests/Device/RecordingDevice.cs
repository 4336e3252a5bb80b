/*
 * Plays all three bridge roles with one object: FindClass and GetStaticObject both hand back this
 * instance, so a whole look-up chain ends in the same lists. HasClass, Answers and Failure steer
 * the replies and must be set before the call they should affect.
 */
using QuarnFramework.Native;

namespace QuarnTests.Device;

/// <summary>A device that records every bridge look-up and plugin call and answers from a table.</summary>
internal sealed class RecordingDevice : IDeviceClassBridge, IDeviceClass, IDevicePlugin
{
    public sealed record PluginCall(string Method, object[] Args, Type? ResultType, bool AlertFlagAtCall);

    public List<string> ClassesAsked { get; } = [];
    public List<string> FieldsAsked { get; } = [];
    public List<PluginCall> Calls { get; } = [];
    public Dictionary<string, object> Answers { get; } = [];
    public bool HasClass { get; set; } = true;
    public Exception? Failure { get; set; }
    public NativeWrapper? Wrapper { get; set; }

    public string Name { get; private set; } = "";

    public IDeviceClass? FindClass(string className)
    {
        ClassesAsked.Add(className);
        Name = className;
        return HasClass ? this : null;
    }

    public IDevicePlugin? GetStaticObject(string fieldName)
    {
        FieldsAsked.Add(fieldName);
        return this;
    }

    public void Call(string method, params object[] args) => Record(method, args, null);

    public T Call<T>(string method, params object[] args)
    {
        Record(method, args, typeof(T));
        // A method with no entry in Answers throws KeyNotFoundException, after the call has
        // already been recorded.
        return (T)Answers[method];
    }

    private void Record(string method, object[] args, Type? resultType)
    {
        // Added before Failure is thrown, so a test can still see the call that failed.
        Calls.Add(new PluginCall(method, args, resultType, Wrapper?.nativeAlertShowing ?? false));
        if (Failure != null)
            throw Failure;
    }
}
