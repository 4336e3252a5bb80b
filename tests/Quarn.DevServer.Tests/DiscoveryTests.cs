/*
 * Checks what the server tells a client about itself: the address to call, the consent flag, the
 * links it hands out and its time. Tests that suit the default settings share the fixture's
 * server. The two that need another setting start their own on a temporary folder, declared after
 * the folder so that the server is disposed before its files go.
 */
using QuarnFramework.Core;
using QuarnFramework.Online;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

public sealed class DiscoveryTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task GetProject_AnswersTheServersOwnAddressAndTheConsentFlag()
    {
        var answer = await server.Call<InitResponse>("/larabackend/api/getProject", new InitRequest());

        Assert.Equal(server.BaseAddress, answer.api_url_android);
        Assert.True(answer.data);
        // The answered address is one the client can call services at.
        using var http = new HttpClient();
        // This client has no BaseAddress, so the call works only if the answered address is
        // complete, with scheme, host and port.
        using var time = await TestServer.Send(http, answer.api_url_android + "/cloudsave/?gettime", "{}", server.ApiKey);
        Assert.Equal(System.Net.HttpStatusCode.OK, time.StatusCode);
    }

    [Fact]
    public async Task ConsentAreaSetting_False_IsAnsweredFalse()
    {
        using var folder = new TempFolder();
        await using var other = await DevServerHost.StartAsync(new DevServerOptions
        {
            DataDir = folder.File("data"), ConsentArea = false, SeedData = false,
        }, TestContext.Current.CancellationToken);
        using var http = new HttpClient { BaseAddress = other.BaseAddress };
        using var response = await TestServer.Send(http, "/larabackend/api/getProject", "{\"country_code\":\"\",\"force_country_code\":\"\"}", other.ApiKey);
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        // The parse error is passed as the assertion's message, so a failure says what in the
        // answer could not be read.
        Assert.True(Wire.WireJson.TryRead<InitResponse>(text, out var answer, out var error), error);
        Assert.False(answer.data);
    }

    [Fact]
    public async Task BehindAProxy_TheLinksInAnswersAreThePublicAddress()
    {
        using var folder = new TempFolder();
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        // The trailing slash is deliberate: the answers must drop it, or joining a path such as
        // /r/ would give a double slash.
        options.PublicAddress = "https://backend.example/";
        await using var proxied = await TestServer.StartAsync(options);

        var discovery = await proxied.Call<InitResponse>("/larabackend/api/getProject", new InitRequest());
        var link = await proxied.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = Ids.New("device") });

        Assert.Equal("https://backend.example", discovery.api_url_android);
        Assert.StartsWith("https://backend.example/r/", link.shorten_url_1, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ServerTime_IsTheServerClock()
    {
        var answer = await server.Call<GetTimeResponse>("/cloudsave/?gettime", new Wire.NoFields());

        // The clock is read again after the answer, so both comparisons rely on it still showing
        // the same second.
        Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeSeconds(), answer.timestamp);
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), answer.time);
    }
}
