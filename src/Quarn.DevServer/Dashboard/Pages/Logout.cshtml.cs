using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;

namespace QuarnDevServer.Dashboard.Pages;

/// <summary>Sign-out: a POST (with its anti-forgery token) ends the session; a GET changes nothing.</summary>
public sealed class LogoutModel : DashboardPage
{
    public IActionResult OnGet() => Redirect(DashboardSetup.Prefix);

    public async Task<IActionResult> OnPostAsync()
    {
        await HttpContext.SignOutAsync(DashboardSetup.Scheme);
        return Redirect(DashboardSetup.Prefix + "/login");
    }
}
