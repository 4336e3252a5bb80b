using QuarnEngine;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// Sends the plugin's messages to the scene object "Main". Always through the world's dispatcher, from any
/// thread: a message never arrives inside the plugin call that caused it, as on a device.
/// </summary>
internal sealed class DeviceMessenger(World world)
{
    public void Send(string message, string value) => world.Dispatcher.Post(() => Deliver(message, value));

    private static void Deliver(string message, string value)
    {
        var main = SceneObject.Find(DeviceMessage.Receiver);
        if (main == null)
        {
            Log.Warning($"device message {message} found no active '{DeviceMessage.Receiver}'");
            return;
        }
        main.SendMessage(message, value);
    }
}
