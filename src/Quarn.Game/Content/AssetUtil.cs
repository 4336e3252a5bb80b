using System.Collections;
using System.Text;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnFramework;
using QuarnFramework.Content;
using QuarnFramework.Core;

namespace Game;

/// <summary>
/// File operations of the content bundles on the device, and the first-run copy of the bundles shipped in the
/// package into the data folder's "Bundle/" folder.
/// </summary>
public static class AssetUtil
{
    /// <summary>The data folder's bundle folder followed by <paramref name="bundleName"/>.</summary>
    public static string GetBundlePath(string bundleName) => AppPaths.PersistentData + Parameter.BUNDLE_FOLDER + bundleName;

    /// <summary>
    /// Copies every file that the shipped list "toCopy" names from <paramref name="source"/> to
    /// <paramref name="target"/> (both folders ending with "/"), then saves the list of what was copied as the
    /// device's checksum list. Nothing is saved before the last file, so an interrupted copy leaves no list.
    /// </summary>
    /// <remarks>
    /// A shipped file that cannot be read or written, or whose name is not a plain file name, is left out, of the
    /// folder and of the saved list alike: an empty file recorded as current would never be replaced.
    /// </remarks>
    public static IEnumerator CopyInitialFile(string source, string target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var listRead = new ShippedFile(AppPaths.StreamingAssets + "/" + Parameter.INITIAL_TO_COPY_FILE);
        yield return listRead.Read();
        string text = listRead.Data == null ? "" : Encoding.UTF8.GetString(listRead.Data);
        if (text.Length == 0 || !RecordJson.TryFromJson<BundleCRCList>(text, out var shipped, out var error) || shipped == null)
        {
            Quarn.Log(QuarnLogType.MgrDownload, "No shipped list at {0}; nothing copied", listRead.Path);
            yield break;
        }

        var copied = new BundleCRCList();
        foreach (var entry in shipped.files)
        {
            if (!IsPlainFileName(entry.fileName))
            {
                Quarn.Log(QuarnLogType.MgrDownload, "Refused to copy the shipped file '{0}': not a plain file name", entry.fileName);
                continue;
            }
            var file = new ShippedFile(source + entry.fileName);
            yield return file.Read();
            if (file.Data == null)
            {
                Quarn.Log(QuarnLogType.MgrDownload, "Shipped file {0} cannot be read; it is left to the download", file.Path);
                continue;
            }
            try
            {
                WriteFile(file.Data, target + entry.fileName);
                copied.files.Add(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Quarn.Log(QuarnLogType.MgrDownload, "Shipped file {0} cannot be written: {1}", entry.fileName, e.Message);
            }
        }
        new SaveDataManager().SetData(Parameter.BUNDLE_CRC_KEY, copied);
    }

    /// <summary>Creates the folder <paramref name="target"/> when it does not exist.</summary>
    public static void CreateDirectory(string target)
    {
        if (!Directory.Exists(target))
            Directory.CreateDirectory(target);
    }

    /// <summary>Writes all of <paramref name="data"/> to the file, creating it or replacing its content. The folder must exist.</summary>
    public static void WriteFile(byte[] data, string fileNameWithFullPath)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!File.Exists(fileNameWithFullPath))
            File.Create(fileNameWithFullPath).Dispose();
        File.WriteAllBytes(fileNameWithFullPath, data);
    }

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteFile(string fileNameWithFullPath)
    {
        if (File.Exists(fileNameWithFullPath))
            File.Delete(fileNameWithFullPath);
    }

    /// <summary>
    /// True for a name that joined onto a folder stays a file in it: not empty, not "." or "..", no "..", "/",
    /// "\", ":" or control characters, no blank at either end.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name.Contains("..", StringComparison.Ordinal))
            return false;
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]))
            return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c))
                return false;
        }
        return true;
    }

    /// <summary>A file of the package, read in the background; <see cref="Data"/> is null when it cannot be read.</summary>
    private sealed class ShippedFile(string path)
    {
        public string Path { get; } = path;

        public byte[]? Data { get; private set; }

        public async Task Read()
        {
            try
            {
                Data = await File.ReadAllBytesAsync(Path).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Data = null;
            }
        }
    }
}
