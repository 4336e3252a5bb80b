using Quarn.Engine;
using QuarnFramework.Native;

namespace Quarn.Platform.Desktop.Device;

/// <summary>
/// The desktop's share flow. Text goes to the clipboard, or to a text file in the shares folder when the desktop
/// has no clipboard; a share with an image copies the image and its text into the shares folder. An image is taken
/// only from the app's data folder, as a device's file provider allows. The result is reported later, from
/// another thread, as OnShareSuccess "1" or OnShareFailed "0".
/// </summary>
internal sealed class ShareService(string dataFolder, string sharesFolder, IClipboard clipboard, DeviceMessenger messenger)
{
    private static readonly TimeSpan clipboardTimeout = TimeSpan.FromSeconds(3);

    // one share at a time, so two shares in the same second never pick the same file name
    private readonly SemaphoreSlim gate = new(1, 1);

    public void Share(int type, string title, string text, string imagePath)
    {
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

    private string? ImageInsideDataFolder(string imagePath)
    {
        string full;
        try
        {
            full = Path.GetFullPath(imagePath, dataFolder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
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
