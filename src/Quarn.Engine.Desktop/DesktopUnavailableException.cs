namespace QuarnEngine.Desktop;

/// <summary>The window host could not start: no display, no GL context, or no native library.</summary>
public sealed class DesktopUnavailableException : Exception
{
    /// <summary>Creates the exception with a message that names what is missing.</summary>
    public DesktopUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
