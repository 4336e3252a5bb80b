/*
 * Runs a server through admin, asset, refused and accepted requests while capturing its log, then
 * searches the captured lines for both keys. The API key is set by the test, whereas the admin key
 * is made by the server and may be logged only as the path of its file.
 */
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

public sealed class LogTests
{
    [Fact]
    public async Task TheKeys_AreNeverLogged_AndTheMadeAdminKeysFileIs()
    {
        using var folder = new TempFolder();
        const string key = "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789";
        using var log = new LogCapture();
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        options.ApiKey = key;
        options.ContentRoot = folder.File("nothing");
        string adminKey;
        await using (var server = await TestServer.StartAsync(options))
        {
            // Copied out while the server runs, since the log is searched after it has been
            // disposed.
            adminKey = server.AdminKey;
            using var admin = await server.Send("/admin/faults/reset", "{}");
            await server.Http.GetAsync("/android/live/1.0/onlineAssets.txt", TestContext.Current.CancellationToken);
            using var wrong = await server.Send("/inbox/?list", "{}", "WRONG");
            using var right = await server.Send("/inbox/?list", "{\"device_id\":\"d\",\"limit\":1}");
        }

        // Finding the expected lines first proves that the capture works; an empty log would pass
        // the two checks below.
        Assert.Contains(log.Texts, l => l.Contains("listening on", StringComparison.Ordinal));
        Assert.Contains(log.Texts, l => l.Contains(Path.Combine(options.DataDir!, "admin.key"), StringComparison.Ordinal));
        // Stack traces are searched as well, because an exception could carry the key there.
        Assert.DoesNotContain(log.Lines, m => (m.Text + m.StackTrace).Contains(key, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, m => (m.Text + m.StackTrace).Contains(adminKey, StringComparison.Ordinal));
    }
}
