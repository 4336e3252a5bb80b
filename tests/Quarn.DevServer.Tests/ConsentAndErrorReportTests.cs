/*
 * Posts consent choices and error reports as the game would, then reads them back through the
 * admin paths to see what the server kept. The abstract class holds the tests, and its nested
 * classes run them against SQLite and PostgreSQL. Ids are new in the tests that read back, because
 * the fixture's database is shared within a class.
 */
using System.Net;
using QuarnDevServer.Consent;
using QuarnDevServer.ErrorReports;
using QuarnDevServer.Tests.Support;
using QuarnFramework.Online;
using QuarnWire.Consent;
using QuarnWire.ErrorReports;

namespace QuarnDevServer.Tests;

public abstract class ConsentAndErrorReportTests(ServerFixture server)
{
    [Fact]
    public async Task BothConsents_AreKept_AndTheLatestWins()
    {
        var id = Ids.New("player");
        // The first answer differs from the second in both the choice and helpshift_id, which here
        // is the text "null", so the check below can tell that both were overwritten.
        await server.Call<UpdateGDPRAnalyticsResponse>("/gdpr/?analytics", new UpdateGDPRAnalyticsRequest { analytics_enabled = true, swrve_id = id, helpshift_id = "null" });
        await server.Call<UpdateGDPRAnalyticsResponse>("/gdpr/?analytics", new UpdateGDPRAnalyticsRequest { analytics_enabled = false, swrve_id = id, helpshift_id = "hs-1" });
        // The same id serves as swrve_id and fb_id, which lets one admin view show both consents.
        await server.Call<UpdateGDPRFacebookResponse>("/gdpr/?facebook", new UpdateGDPRFacebookRequest { facebook_enabled = true, fb_id = id });

        var view = await server.Get<ConsentView>($"/admin/consent/{id}");

        Assert.Equal((true, false, "hs-1"), (view.analytics_known, view.analytics_enabled, view.helpshift_id));
        Assert.Equal((true, true), (view.facebook_known, view.facebook_enabled));
    }

    [Fact]
    public async Task AConsentAnswer_IsAnEmptyObject()
    {
        using var response = await server.Send("/gdpr/?facebook", "{\"facebook_enabled\": false, \"fb_id\": \"" + Ids.New("fb") + "\"}");
        Assert.Equal("{}", await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    /// <summary>
    /// The first body has an empty id and the second has none. The third carries user_id and
    /// stack_trace but no error_name, version or os.
    /// </summary>
    [Theory]
    [InlineData("/gdpr/?analytics", "{\"analytics_enabled\": true, \"swrve_id\": \"\"}")]
    [InlineData("/gdpr/?facebook", "{\"facebook_enabled\": true}")]
    [InlineData("/logreport/?submit", "{\"user_id\": \"u\", \"stack_trace\": \"at x\"}")]
    public async Task WithoutTheirId_Is400(string path, string body)
    {
        using var response = await server.Send(path, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task AnErrorReport_IsKeptAndAnsweredWithATextError()
    {
        var user = Ids.New("user");
        var report = new LogErrorRequest { user_id = user, version = "1.0", error_name = "NullReference", stack_trace = "at Main.Update ()\nat X", os = "Android" };

        using var response = await server.Send("/logreport/?submit", Wire.WireJson.Write(report));
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        var kept = await server.Get<ErrorReportList>($"/admin/logreports?user_id={user}");

        // Searches the raw text because the quotes matter: error has to be the string "0", and a
        // number 0 would not match.
        Assert.Contains("\"error\":\"0\"", text);
        var stored = Assert.Single(kept.reports!);
        // The stack trace holds a line break, so equality also shows that it survives the JSON and
        // the database unchanged.
        Assert.Equal((report.error_name, report.stack_trace, report.version), (stored.error_name, stored.stack_trace, stored.version));
    }

    public sealed class OnSqlite(ServerFixture server) : ConsentAndErrorReportTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : ConsentAndErrorReportTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
