using System.Net;
using System.Text.RegularExpressions;

namespace QuarnDevServer.Tests.Dashboard;

/// <summary>
/// A browser's part of the dashboard without the browser: its cookies, the forms' anti-forgery field, and
/// redirects left for the test to see.
/// </summary>
public sealed partial class DashboardClient : IDisposable
{
    private readonly HttpClient http;

    public DashboardClient(string baseAddress) : this(baseAddress, new CookieContainer())
    {
    }

    /// <summary>A browser tab on <paramref name="baseAddress"/> with the cookies of another: as behind a proxy, one browser, two instances.</summary>
    public DashboardClient(string baseAddress, CookieContainer cookies)
    {
        Cookies = cookies;
        http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = new Uri(baseAddress) };
    }

    public CookieContainer Cookies { get; }

    public Cookie? Session => Cookies.GetAllCookies().FirstOrDefault(c => c.Name == "quarn.dashboard");

    public async Task<(HttpStatusCode Status, string Html, HttpResponseMessage Response)> GetAsync(string path)
    {
        var response = await http.GetAsync(path, TestContext.Current.CancellationToken);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken), response);
    }

    /// <summary>
    /// Opens <paramref name="formPage"/>, takes its anti-forgery field (unless <paramref name="withToken"/> is false) and
    /// posts <paramref name="fields"/> to <paramref name="action"/> (the page itself when null).
    /// </summary>
    public async Task<(HttpStatusCode Status, string Html, HttpResponseMessage Response)> PostFormAsync(string formPage,
        IEnumerable<KeyValuePair<string, string>> fields, string? action = null, bool withToken = true)
    {
        var (_, page, _) = await GetAsync(formPage);
        return await PostAsync(action ?? formPage, fields, withToken ? TokenIn(page) : null);
    }

    /// <summary>Posts <paramref name="fields"/> to <paramref name="action"/> with an anti-forgery token taken from any page.</summary>
    public async Task<(HttpStatusCode Status, string Html, HttpResponseMessage Response)> PostAsync(string action,
        IEnumerable<KeyValuePair<string, string>> fields, string? token)
    {
        var all = fields.ToList();
        if (token != null)
            all.Add(new("__antiforgery", token));
        using var body = new FormUrlEncodedContent(all);
        var response = await http.PostAsync(action, body, TestContext.Current.CancellationToken);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken), response);
    }

    public Task<(HttpStatusCode Status, string Html, HttpResponseMessage Response)> SignInAsync(string key) =>
        PostFormAsync("/dashboard/login", [new("Key", key)]);

    /// <summary>Signs in as the studio does, with the key that opens <paramref name="server"/>'s dashboard.</summary>
    internal Task<(HttpStatusCode Status, string Html, HttpResponseMessage Response)> SignInAsync(Support.TestServer server) =>
        SignInAsync(server.AdminKey);

    public static string TokenIn(string html)
    {
        var match = Token().Match(html);
        Assert.True(match.Success, "the page has no anti-forgery field:\n" + html);
        return WebUtility.HtmlDecode(match.Groups[1].Value);
    }

    /// <summary>The text of the element with <paramref name="id"/>, decoded; null when there is none.</summary>
    public static string? TextOf(string html, string id)
    {
        var match = Regex.Match(html, $"id=\"{Regex.Escape(id)}\"[^>]*>([^<]*)<");
        return match.Success ? WebUtility.HtmlDecode(match.Groups[1].Value) : null;
    }

    public void Dispose() => http.Dispose();

    [GeneratedRegex("name=\"__antiforgery\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex Token();
}
