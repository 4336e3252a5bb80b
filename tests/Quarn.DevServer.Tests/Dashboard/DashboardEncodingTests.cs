/*
 * Stores one string full of markup through three player endpoints, then signs in to the dashboard
 * and checks how a page renders it. The three writes run for each theory case, so the requested
 * page has hostile text to show whichever it is. The html must hold the string encoded and not
 * raw, and the response's policy header must allow the server's own scripts without unsafe-inline.
 */
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests.Dashboard;

/// <summary>Text that players write reaches the dashboard's pages as text, and the pages allow no script but their own.</summary>
public sealed class DashboardEncodingTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string Hostile = "<script>alert(1)</script><img src=x onerror=alert(2)>\"'&";

    [Theory]
    [InlineData("/dashboard/players")]
    [InlineData("/dashboard/support")]
    [InlineData("/dashboard/analytics")]
    public async Task APlayersHostileText_IsEncoded_AndThePageForbidsInlineScript(string page)
    {
        var device = Ids.New("device");
        // Serialize adds the surrounding quotes and escapes the ones inside, so its result stands
        // unquoted in the JSON body.
        await server.Send("/leaderboard/?save", $"{{\"facebook_id\": \"{Ids.New("fb")}\", \"display_name\": {System.Text.Json.JsonSerializer.Serialize(Hostile)}, \"score\": 1e12}}");
        await server.Send("/support/tickets", $"{{\"device_id\": \"{device}\", \"subject\": {System.Text.Json.JsonSerializer.Serialize(Hostile)}, \"message\": \"hi\"}}");
        await server.Send("/collect", $"{{\"device_id\": \"{device}\", \"events\": [{{\"source\": \"analytics\", \"name\": \"n\", \"params\": {System.Text.Json.JsonSerializer.Serialize(Hostile)}}}]}}");
        using var client = new DashboardClient(server.BaseAddress);
        await client.SignInAsync(server.AdminKey);

        var (_, html, response) = await client.GetAsync(page);

        Assert.DoesNotContain("<script>alert", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<img src=x", html, StringComparison.Ordinal);
        // Without this, the two checks above would also pass on a page that left the text out.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;&lt;img src=x onerror=alert(2)&gt;", html, StringComparison.Ordinal);
        // GetValues throws when the header is missing, so a page with no policy fails here.
        var policy = string.Join(";", response.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("script-src 'self'", policy, StringComparison.Ordinal);
        Assert.DoesNotContain("unsafe-inline", policy, StringComparison.Ordinal);
    }
}
