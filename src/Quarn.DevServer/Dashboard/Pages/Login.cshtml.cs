using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>The sign-in form: the admin key goes in the body of a POST, and a session cookie comes back.</summary>
public sealed class LoginModel : DashboardPage
{
    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    public void OnGet()
    {
    }

    // The key is read from the posted form only: one put in the address is not taken, so it never ends up in a
    // history, a log or a referrer.
    public async Task<IActionResult> OnPostAsync([FromForm(Name = "Key")] string? key)
    {
        var expected = HttpContext.Settings().AdminKey;
        // Fixed-time comparison, as the services' key check does; the app key every client carries opens nothing here.
        if (!Wire.ApiKeyFilter.Matches(key, expected))
        {
            Problem = "That is not the admin key. Check DevServer:AdminKey of this server (or the admin.key file in its data folder) and try again.";
            HttpContext.RequestServices.GetRequiredService<ILogger<LoginModel>>()
                .LogWarning("dashboard sign-in refused from {Remote}", HttpContext.Connection.RemoteIpAddress);
            Response.StatusCode = StatusCodes.Status401Unauthorized;
            return Page();
        }
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, "studio")], DashboardSetup.Scheme);
        await HttpContext.SignInAsync(DashboardSetup.Scheme, new ClaimsPrincipal(identity), new AuthenticationProperties { IsPersistent = false });
        // Only back into the dashboard: a link that names another site is not followed.
        var target = ReturnUrl != null && Url.IsLocalUrl(ReturnUrl) && ReturnUrl.StartsWith(DashboardSetup.Prefix, StringComparison.Ordinal)
            ? ReturnUrl
            : DashboardSetup.Prefix;
        return LocalRedirect(target);
    }
}
