using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.Extensions.Options;
using QuarnDevServer.Hosting;

namespace QuarnDevServer.Dashboard;

/// <summary>
/// The studio dashboard at "/dashboard": Razor Pages behind a cookie session that the admin key opens. Only
/// requests under "/dashboard" pass through its sign-in and headers; the game's services never see them.
/// </summary>
internal static class DashboardSetup
{
    public const string Prefix = "/dashboard";
    public const string Scheme = "QuarnDashboard";

    public static IServiceCollection AddDashboard(this IServiceCollection services)
    {
        // One key ring in the database for every instance on it, each key sealed before it is stored.
        services.AddDataProtection().SetApplicationName("Quarn.DevServer.Dashboard");
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(provider => new ConfigureOptions<KeyManagementOptions>(options =>
        {
            var settings = provider.GetRequiredService<ServerSettings>();
            options.XmlRepository = new DatabaseKeyRepository(provider.GetRequiredService<Storage.Database>(), settings);
            options.XmlEncryptor = new DashboardKeyEncryptor(settings);
        }));
        services.AddAuthentication(Scheme).AddCookie(Scheme, options =>
        {
            options.Cookie.Name = "quarn.dashboard";
            options.Cookie.Path = Prefix;
            options.Cookie.HttpOnly = true;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            options.LoginPath = Prefix + "/login";
            options.LogoutPath = Prefix + "/logout";
            options.AccessDeniedPath = Prefix + "/login";
            options.ExpireTimeSpan = TimeSpan.FromHours(8);
            options.SlidingExpiration = true;
        });
        services.AddAuthorization();
        services.AddAntiforgery(options =>
        {
            options.Cookie.Name = "quarn.dashboard.antiforgery";
            options.Cookie.Path = Prefix;
            options.Cookie.SameSite = SameSiteMode.Strict;
            options.Cookie.HttpOnly = true;
            options.FormFieldName = "__antiforgery";
        });
        services.AddRazorPages(options =>
        {
            options.RootDirectory = "/Dashboard/Pages";
            options.Conventions.AuthorizeFolder("/");
            options.Conventions.AllowAnonymousToPage("/Login");
        }).AddMvcOptions(options =>
        {
            options.ModelMetadataDetailsProviders.Add(new EmptyFieldsStayEmpty());
            // a field left out of a form is empty, not missing: each page says itself what it needs
            options.SuppressImplicitRequiredAttributeForNonNullableReferenceTypes = true;
        });
        return services;
    }

    public static WebApplication UseDashboard(this WebApplication app)
    {
        app.UseWhen(context => context.Request.Path.StartsWithSegments(Prefix), branch =>
        {
            branch.Use((context, next) =>
            {
                var headers = context.Response.Headers;
                // Scripts and styles only from our own files: a name that slipped through encoding still runs nothing.
                headers.ContentSecurityPolicy = "default-src 'self'; script-src 'self'; style-src 'self'; img-src 'self' data:; " +
                                                "frame-ancestors 'none'; form-action 'self'; base-uri 'none'";
                headers.XContentTypeOptions = "nosniff";
                headers["Referrer-Policy"] = "no-referrer";
                return next(context);
            });
            branch.UseAuthentication();
            branch.UseAuthorization();
        });
        return app;
    }

    public static IEndpointRouteBuilder MapDashboard(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapGet(Prefix + "/assets/site.css", () => Results.Text(DashboardAssets.Css, "text/css; charset=utf-8"));
        endpoints.MapGet(Prefix + "/assets/live.js", () => Results.Text(DashboardAssets.LiveScript, "text/javascript; charset=utf-8"));
        DashboardAssets.MapFiles(endpoints, Prefix + "/assets/");
        endpoints.MapRazorPages();
        return endpoints;
    }

    /// <summary>The server's own settings, for a page that needs the key or the address.</summary>
    public static ServerSettings Settings(this HttpContext context) => context.RequestServices.GetRequiredService<ServerSettings>();
}
