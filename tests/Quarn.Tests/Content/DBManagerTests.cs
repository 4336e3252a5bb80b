/*
 * Checks that DBManager turns a JSON array into typed rows, from a file path or from a text asset,
 * and that ParseList swaps a list's content only after a successful parse. The asset manager is
 * built just to satisfy the constructor; no bundle is loaded.
 */
using Game;
using QuarnEngine;
using QuarnFramework.Content;

namespace QuarnTests.Content;

public sealed class DBManagerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-db-").FullName;
    private readonly DBManager db = new(new AssetManager(new AssetBundleManager()));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public sealed class Building
    {
        /// <summary>
        /// The field names match the JSON keys.
        /// </summary>
        public int id;
        public string name = "";
        public double cost;
    }

    /// <summary>
    /// The second row lacks cost, which stays 0, and has a key without a field, which is skipped.
    /// </summary>
    private const string Table = """[{"id":1,"name":"Farm","cost":10.5},{"id":2,"name":"Mill","unknown":true}]""";

    [Fact]
    public void ParseDB_ReadsTheJsonArrayOfAFile_AndOfATextAsset_Alike()
    {
        var path = Path.Combine(folder, "Building.json");
        File.WriteAllText(path, Table);

        var fromFile = db.ParseDB<Building>(path);
        var fromAsset = db.ParseDB<Building>(new TextAsset("Building", System.Text.Encoding.UTF8.GetBytes(Table)));

        // Rows are compared as tuples because Building has no value equality.
        foreach (var rows in new[] { fromFile, fromAsset })
            Assert.Equal([(1, "Farm", 10.5), (2, "Mill", 0d)], rows.Select(b => (b.id, b.name, b.cost)));
    }

    [Fact]
    public void ParseList_ReplacesWhatTheListHeld()
    {
        var list = new List<Building> { new() { id = 99 } };

        db.ParseList(list, new TextAsset("Building", System.Text.Encoding.UTF8.GetBytes(Table)));

        Assert.Equal([1, 2], list.Select(b => b.id));
    }

    [Fact]
    public void ABrokenTable_LeavesTheListAsItWas()
    {
        var list = new List<Building> { new() { id = 99 } };

        // The root is an object, not an array. The old row, 99, must survive, so the list may be
        // cleared only once parsing has succeeded.
        Assert.ThrowsAny<FormatException>(() => db.ParseList(list, new TextAsset("Building", "{\"id\":1}"u8.ToArray())));

        Assert.Equal([99], list.Select(b => b.id));
    }
}
