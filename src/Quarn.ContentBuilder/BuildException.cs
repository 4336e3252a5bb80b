namespace QuarnContentBuilder;

/// <summary>A content problem that stops the build; the message names the file and the fix.</summary>
internal sealed class BuildException(string message) : Exception(message);
