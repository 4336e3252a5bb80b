namespace QuarnPlatform.Desktop.Store;

/// <summary>The ledger file's form.</summary>
public sealed class LedgerFile
{
    public int version = 1;
    public List<LedgerEntry> purchases = [];
}
