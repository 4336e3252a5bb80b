using System.Runtime.InteropServices;

namespace QuarnEngine.Desktop.Native;

/// <summary>
/// Environment variables that native libraries (SDL, OpenAL Soft) read with getenv. On Unix .NET keeps its own
/// copy of the environment, so <see cref="Environment.SetEnvironmentVariable(string, string)"/> alone is not
/// seen by them; this writes both.
/// </summary>
internal static partial class NativeEnvironment
{
    /// <summary>The value native code sees, or null.</summary>
    public static string? Get(string name)
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetEnvironmentVariable(name);
        return Marshal.PtrToStringUTF8(getenv(name));
    }

    /// <summary>Sets the variable for native code and for .NET, unless it is already set and <paramref name="overwrite"/> is false.</summary>
    public static void Set(string name, string value, bool overwrite)
    {
        if (!overwrite && !string.IsNullOrEmpty(Get(name)))
            return;
        if (!OperatingSystem.IsWindows())
            setenv(name, value, 1);
        Environment.SetEnvironmentVariable(name, value);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
