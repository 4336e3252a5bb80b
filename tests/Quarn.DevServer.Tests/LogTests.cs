using Quarn.DevServer.Tests.Support;
using EngineLog = Quarn.Engine.Log;
using LogMessage = Quarn.Engine.LogMessage;

namespace Quarn.DevServer.Tests;

public sealed class LogTests
{
    [Fact]
    public async Task TheKey_IsNeverLogged()
    {
        var lines = new List<string>();
        void Keep(LogMessage message)
        {
            lock (lines)
                lines.Add(message.Text + message.StackTrace);
        }
        using var folder = new TempFolder();
        const string key = "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789";
        EngineLog.MessageReceived += Keep;
        try
        {
            var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
            options.ApiKey = key;
            options.ContentRoot = folder.File("nothing");
            await using var server = await TestServer.StartAsync(options);
            await server.Http.GetAsync("/android/live/1.0/onlineAssets.txt", TestContext.Current.CancellationToken);
            using var wrong = await server.Send("/inbox/?list", "{}", "WRONG");
            using var right = await server.Send("/inbox/?list", "{\"device_id\":\"d\",\"limit\":1}");
        }
        finally
        {
            EngineLog.MessageReceived -= Keep;
        }

        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("listening on", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
        }
    }
}
