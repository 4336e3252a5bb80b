using QuarnEngine;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// The desktop's share flow. Text goes to the clipboard, or to a text file in the shares folder when the desktop
/// has no clipboard; a share with an image copies the image and its text into the shares folder. An image is taken
/// only from the app's data folder, as a device's file provider allows. The result is reported later, from
/// another thread, as OnShareSuccess "1" or OnShareFailed "0".
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "gate is only awaited (WaitAsync), so it never makes "
    + "the kernel handle that disposing would free, and a share still running when the plugin ends releases it")]
internal sealed class ShareService(string dataFolder, string sharesFolder, IClipboard clipboard, DeviceMessenger messenger)
{
    private static readonly TimeSpan clipboardTimeout = TimeSpan.FromSeconds(3);

    // one share at a time, so two shares in the same second never pick the same file name
    private readonly SemaphoreSlim gate = new(1, 1);

    public void Share(int type, string title, string text, string imagePath)
    {
        // the plugin's callers may hand over nulls: they are empty texts
        title ??= "";
        text ??= "";
        imagePath ??= "";
        if (!Enum.IsDefined(typeof(ShareType), type))
        {
            Log.Warning($"share refused: no share target {type}");
            Report(false);
            return;
        }
        string? image = null;
        if (imagePath.Length > 0 && (image = ImageInsideDataFolder(imagePath)) == null)
        {
            Log.Warning("share refused: the image is not a file of the app's data folder");
            Report(false);
            return;
        }
        var target = (ShareType)type;
        var content = string.Join("\n", new[] { title, text }.Where(s => s.Length > 0));
        var stamp = DeviceClock.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        _ = Task.Run(() => Run(target, content, image, stamp));
    }

    private async Task Run(ShareType target, string content, string? image, string stamp)
    {
        bool ok;
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (image != null)
            {
                var stem = FreeStem(stamp, target);
                File.Copy(image, stem + Path.GetExtension(image));
                await File.WriteAllTextAsync(stem + ".txt", content).ConfigureAwait(false);
                Log.Info($"shared to {target} as {Path.GetFileName(stem)} in the shares folder");
            }
            else if (await ToClipboard(content).ConfigureAwait(false))
            {
                Log.Info($"shared to {target} on the clipboard");
            }
            else
            {
                var stem = FreeStem(stamp, target);
                await File.WriteAllTextAsync(stem + ".txt", content).ConfigureAwait(false);
                Log.Info($"no clipboard; shared to {target} as {Path.GetFileName(stem)}.txt in the shares folder");
            }
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"share to {target} failed: {e.Message}");
            ok = false;
        }
        finally
        {
            gate.Release();
        }
        Report(ok);
    }

    private async Task<bool> ToClipboard(string content)
    {
        try
        {
            using var cancel = new CancellationTokenSource(clipboardTimeout);
            await clipboard.SetTextAsync(content, cancel.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e)
        {
            // no clipboard tool or display: the text goes to a file instead
            Log.Debug($"clipboard unavailable: {e.Message}");
            return false;
        }
    }

    private void Report(bool ok) => messenger.Send(ok ? DeviceMessage.OnShareSuccess : DeviceMessage.OnShareFailed, ok ? "1" : "0");

    /// <summary>
    /// The real path of an image file inside the data folder, or null. Links are resolved before the inside check,
    /// so a link cannot lead out of the folder; only PNG and JPEG files (by name and by content) are shared, so the
    /// store and the other files of the app never leave it.
    /// </summary>
    private string? ImageInsideDataFolder(string imagePath)
    {
        string full;
        string root;
        try
        {
            full = RealPath(Path.GetFullPath(imagePath, dataFolder));
            root = Path.TrimEndingDirectorySeparator(RealPath(Path.GetFullPath(dataFolder))) + Path.DirectorySeparatorChar;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) && IsImage(full) ? full : null;
    }

    /// <summary><paramref name="path"/> with every link along it (folders and the file) replaced by what it points to.</summary>
    internal static string RealPath(string path)
    {
        var root = Path.GetPathRoot(path) ?? "";
        var current = root;
        var parts = new Queue<string>(path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        for (int hops = 0; parts.Count > 0;)
        {
            var next = Path.Combine(current, parts.Dequeue());
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget == null)
            {
                current = next;
                continue;
            }
            if (++hops > 40)
                throw new IOException($"too many links along {path}");
            // go on from the link's target, then the rest of the path
            var target = Path.GetFullPath(info.LinkTarget, current);
            var targetRoot = Path.GetPathRoot(target) ?? "";
            var rest = parts.ToArray();
            parts = new Queue<string>(target[targetRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(rest));
            current = targetRoot;
        }
        return current;
    }

    private static bool IsImage(string path)
    {
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is not (".png" or ".jpg" or ".jpeg"))
            return false;
        Span<byte> head = stackalloc byte[8];
        using var file = File.OpenRead(path);
        int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return extension == ".png"
            ? read == 8 && head.SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])
            : read >= 3 && head[0] == 0xFF && head[1] == 0xD8 && head[2] == 0xFF;
    }

    private string FreeStem(string stamp, ShareType target)
    {
        Directory.CreateDirectory(sharesFolder);
        var stem = Path.Combine(sharesFolder, $"share-{stamp}-{target}");
        for (int n = 2; Directory.EnumerateFiles(sharesFolder, Path.GetFileName(stem) + ".*").Any(); n++)
            stem = Path.Combine(sharesFolder, $"share-{stamp}-{target}-{n}");
        return stem;
    }
}
