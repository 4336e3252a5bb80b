namespace QuarnFramework.Native;

/// <summary>The iOS side of the device bridge; it has no operations.</summary>
public class NativeIOS
{
}
