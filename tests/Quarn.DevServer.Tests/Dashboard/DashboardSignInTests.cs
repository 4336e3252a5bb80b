/*
 * Drives the dashboard's sign-in over HTTP and checks what opens a session, what is refused and
 * what ends it. Each test makes its own DashboardClient, so no session passes from one test to
 * another, while the server and its database are shared through the fixture. SignInAsync and
 * PostFormAsync send the forms, GetAsync reads pages, and the client's Session shows whether a
 * cookie is held. Redirects are asserted as answers in their own right, so the client must not
 * follow them.
 */
using System.Net;
using System.Xml.Linq;
using Microsoft.Data.Sqlite;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests.Dashboard;

/// <summary>The dashboard's door: the admin key through a form, a session cookie, anti-forgery on every form.</summary>
public sealed class DashboardSignInTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The empty key and the single space are here because a missing value must get the same 401
    /// and message as a wrong one, not a validation error of another kind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("wrong-key")]
    [InlineData(" ")]
    public async Task AWrongKey_IsRefusedWithAClearMessage_AndOpensNoSession(string key)
    {
        using var client = new DashboardClient(server.BaseAddress);

        var (status, html, _) = await client.SignInAsync(key);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Contains("not the admin key", DashboardClient.TextOf(html, "problem"));
        Assert.Null(client.Session);
    }

    [Fact]
    public async Task TheRightKey_OpensAStrictHttpOnlySessionCookie_ThatCarriesNoKey()
    {
        using var client = new DashboardClient(server.BaseAddress);

        var (status, _, response) = await client.SignInAsync(server.AdminKey);

        Assert.Equal(HttpStatusCode.Redirect, status);
        Assert.Equal("/dashboard", response.Headers.Location?.OriginalString);
        // Single fails on a missing cookie and on a duplicate, and the prefix picks the session
        // cookie out from others the answer may set, such as one for anti-forgery.
        var setCookie = response.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("quarn.dashboard=", StringComparison.Ordinal));
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("path=/dashboard", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(server.AdminKey, setCookie, StringComparison.Ordinal);
        // The cookie's attributes alone do not prove that it works, so the session is used once to
        // open a page.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/dashboard")).Status);
    }

    [Fact]
    public async Task TheKeysThatSignSessions_AreKeptInTheDatabase_SealedNotInClear()
    {
        using var client = new DashboardClient(server.BaseAddress);
        await client.SignInAsync(server.First);

        // The file is read beside the running server, hence the read-only mode. With pooling off,
        // disposing the connection closes the file instead of leaving a handle on it.
        using var db = new SqliteConnection($"Data Source={System.IO.Path.Combine(server.Server.DataDir, "devserver.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT xml FROM dashboard_keys";
        var stored = new List<XElement>();
        using (var rows = query.ExecuteReader())
            while (rows.Read())
                stored.Add(XElement.Parse(rows.GetString(0)));

        // Assert.All passes on an empty list, so without this line the two checks below could
        // succeed with nothing read.
        Assert.NotEmpty(stored);
        // a key as Data Protection writes it unsealed carries its secret in masterKey/value
        Assert.All(stored, key => Assert.Empty(key.Descendants("masterKey").Elements("value")));
        // A record with no key material would pass the check above; exactly one sealedKey element
        // shows that the secret is there in its sealed form.
        Assert.All(stored, key => Assert.Single(key.Descendants("sealedKey")));
    }

    [Fact]
    public async Task AKeyInTheAddress_IsNotTaken()
    {
        using var client = new DashboardClient(server.BaseAddress);
        var key = Uri.EscapeDataString(server.AdminKey);

        // The form has no fields and the key stands only in the query string. The expected 401,
        // where a missing token gives 400, shows that the post got past the anti-forgery check and
        // failed for want of a key.
        var (status, _, _) = await client.PostFormAsync("/dashboard/login", [], action: "/dashboard/login?Key=" + key);
        var (_, _, _) = await client.GetAsync("/dashboard/login?Key=" + key);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Null(client.Session);
    }

    /// <summary>
    /// The handler addresses return data rather than a page, and they must send a visitor to the
    /// sign-in just as the pages do.
    /// </summary>
    [Theory]
    [InlineData("/dashboard")]
    [InlineData("/dashboard?handler=Data")]
    [InlineData("/dashboard?handler=Csv&chart=sessions")]
    [InlineData("/dashboard/players")]
    [InlineData("/dashboard/inbox")]
    [InlineData("/dashboard/promo")]
    [InlineData("/dashboard/push")]
    [InlineData("/dashboard/config")]
    [InlineData("/dashboard/analytics")]
    [InlineData("/dashboard/analytics?handler=Events&after=0")]
    [InlineData("/dashboard/support")]
    [InlineData("/dashboard/faults")]
    public async Task WithoutASession_EveryPageSendsToTheSignIn(string path)
    {
        using var client = new DashboardClient(server.BaseAddress);

        var (status, html, response) = await client.GetAsync(path);

        Assert.Equal(HttpStatusCode.Redirect, status);
        // PathAndQuery throws on a relative Uri, so this relies on the redirect giving a full
        // address. The prefix match leaves room for a query after the login path.
        Assert.StartsWith("/dashboard/login", response.Headers.Location?.PathAndQuery);
        Assert.DoesNotContain("<nav", html, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/dashboard/login")]
    [InlineData("/dashboard/promo")]
    [InlineData("/dashboard/faults?handler=Reset")]
    [InlineData("/dashboard/logout")]
    public async Task AFormPostedWithoutItsAntiforgeryToken_IsRefused(string path)
    {
        using var client = new DashboardClient(server.BaseAddress);
        // Signing in first means that the missing token, not a missing session, is what gets the
        // post refused.
        await client.SignInAsync(server.AdminKey);
        var session = client.Session?.Value;
        var code = Ids.New("FORGED").ToUpperInvariant();

        // The same two fields go to each path, so the login case carries the right key and the
        // promo case a code. Only the token is left out.
        var (status, _, _) = await client.PostFormAsync("/dashboard/login", [new("Key", server.AdminKey), new("Code", code)], action: path, withToken: false);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        // An unchanged value shows both that the logout case did not end the session and that the
        // login case did not open a new one.
        Assert.Equal(session, client.Session?.Value);
        Assert.DoesNotContain(code, (await client.GetAsync("/dashboard/promo")).Html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task SignOut_EndsTheSession()
    {
        using var client = new DashboardClient(server.BaseAddress);
        await client.SignInAsync(server.AdminKey);

        var (status, _, _) = await client.PostFormAsync("/dashboard", [], action: "/dashboard/logout");

        Assert.Equal(HttpStatusCode.Redirect, status);
        Assert.Null(client.Session);
        Assert.Equal(HttpStatusCode.Redirect, (await client.GetAsync("/dashboard/support")).Status);
    }
}
