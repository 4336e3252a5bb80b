namespace QuarnCli;

/// <summary>The check a program makes of its data folder before anything is opened in it.</summary>
public static class DataFolder
{
    /// <summary>
    /// Creates <paramref name="path"/> when missing and proves it writable with a probe file. False, with one
    /// line naming the cause and <paramref name="option"/>, when it is a file, lies under a file, or cannot be
    /// created or written.
    /// </summary>
    public static bool Prepare(string path, string option, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = "";
        if (File.Exists(path))
        {
            error = $"the data folder '{path}' is a file; give a folder with {option}";
            return false;
        }
        try
        {
            Directory.CreateDirectory(path);
            string probe = Path.Combine(path, $".write-probe-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the data folder '{path}' cannot be written ({Reason(e)}); give another with {option}";
            return false;
        }
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException or FileNotFoundException => "a part of the path is missing or is a file",
        _ => e.Message.TrimEnd('.'),
    };
}
