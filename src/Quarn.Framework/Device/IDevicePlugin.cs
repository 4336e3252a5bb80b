namespace QuarnFramework.Native;

/// <summary>
/// An object of the device's platform whose methods are called by name. Arguments are boxed in the order the
/// method takes them (<see cref="int"/>, <see cref="long"/>, <see cref="bool"/>, <see cref="double"/>,
/// <see cref="string"/> and arrays of them); calls are synchronous and run on the main thread. A call the object
/// cannot take (unknown method, wrong arguments, wrong result type) throws.
/// </summary>
public interface IDevicePlugin
{
    /// <summary>Calls a method and drops its result.</summary>
    void Call(string method, params object[] args);

    /// <summary>Calls a method and reads its result as a <typeparamref name="T"/>.</summary>
    T Call<T>(string method, params object[] args);
}
