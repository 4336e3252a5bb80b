using System.Text.RegularExpressions;

namespace QuarnPlatform.Desktop.Device;

/// <summary>The support mail as a "mailto:" link for the desktop's mail program.</summary>
internal static partial class SupportMail
{
    // a bare address only: anything else could add recipients or headers to the link
    [GeneratedRegex("^[A-Za-z0-9._+-]+@[A-Za-z0-9-]+(\\.[A-Za-z0-9-]+)+$")]
    private static partial Regex Address();

    /// <summary>The link, or null when the recipient is not a plain mail address.</summary>
    public static string? Link(string subject, string body, string recipient)
    {
        if (!Address().IsMatch(recipient))
            return null;
        return $"mailto:{recipient}?subject={Uri.EscapeDataString(subject)}&body={Uri.EscapeDataString(body)}";
    }
}
