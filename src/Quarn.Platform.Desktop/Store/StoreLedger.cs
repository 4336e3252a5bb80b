using QuarnEngine;
using QuarnEngine.Serialization;

namespace QuarnPlatform.Desktop.Store;

/// <summary>
/// The desktop store's record of purchases, one JSON file. Every change is written to a temporary file, flushed to
/// disk and moved over the old one, so a killed process leaves either the old or the new ledger, never half of
/// one. A file that cannot be read is moved aside (".corrupt", ".corrupt-2", ...) with a log line and the store
/// starts with an empty ledger.
/// </summary>
public sealed class StoreLedger
{
    private readonly string path;

    private StoreLedger(string path, LedgerFile file)
    {
        this.path = path;
        File = file;
    }

    /// <summary>The purchases, oldest first.</summary>
    public LedgerFile File { get; }

    /// <summary>Opens the ledger at <paramref name="path"/>; a missing file is an empty ledger.</summary>
    public static StoreLedger Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!System.IO.File.Exists(path))
            return new StoreLedger(path, new LedgerFile());
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (IOException e)
        {
            Log.Warning($"store ledger '{path}' cannot be read ({e.Message}); starting an empty one");
            MoveAside(path);
            return new StoreLedger(path, new LedgerFile());
        }
        if (RecordJson.TryFromJson<LedgerFile>(text, out var file, out var error) && file != null && IsWellFormed(file))
            return new StoreLedger(path, file);
        string aside = MoveAside(path);
        Log.Warning($"store ledger '{path}' is not a valid ledger ({(error.Length > 0 ? error : "bad entries")}); moved to '{aside}', starting an empty one");
        return new StoreLedger(path, new LedgerFile());
    }

    /// <summary>Writes the ledger durably; true once it is on disk.</summary>
    public bool Save()
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(RecordJson.ToJson(File, true));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            System.IO.File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"store ledger '{path}' could not be written: {e.Message}");
            return false;
        }
    }

    private static bool IsWellFormed(LedgerFile file) =>
        file.purchases.TrueForAll(p => p.orderId.Length > 0 && p.productId.Length > 0
            && p.state is LedgerEntry.Pending or LedgerEntry.Consumed or LedgerEntry.Acknowledged);

    private static string MoveAside(string path)
    {
        string aside = path + ".corrupt";
        for (int n = 2; System.IO.File.Exists(aside); n++)
            aside = $"{path}.corrupt-{n}";
        try
        {
            System.IO.File.Move(path, aside);
        }
        catch (IOException e)
        {
            Log.Warning($"store ledger '{path}' could not be moved aside: {e.Message}");
        }
        return aside;
    }
}
