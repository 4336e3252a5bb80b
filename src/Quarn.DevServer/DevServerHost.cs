/*
 * Brings up the whole backend in one process: settings, then database, then web application, then
 * the listening address. StartAsync owns the database and the application until it returns; each
 * failure on the way releases what exists so far and rethrows. After that, DevServerInstance holds
 * both and gives them up when disposed. Build only puts the application together and does not
 * listen.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Hosting;
using QuarnDevServer.Dashboard;
using QuarnDevServer.Faults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Limits;
using QuarnDevServer.Wire;
using QuarnDevServer.Storage;

namespace QuarnDevServer;

/// <summary>Starts the development backend in this process.</summary>
public static class DevServerHost
{
    /// <summary>
    /// Opens (or creates and migrates) the database, seeds it when asked, and listens. The returned server
    /// holds its base address; disposing it stops the server and releases the database file.
    /// </summary>
    public static async Task<DevServerInstance> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = ServerSettings.Resolve(options);
        var database = Database.For(settings);
        // Held until the end because no logger exists before the application is built.
        string? setAside = null;
        // Run a second time after a damaged database is set aside, so it has to work from an empty
        // one.
        void Prepare()
        {
            database.Migrate();
            if (settings.SeedData)
                Seeder.Seed(database, settings.Clock);
        }
        try
        {
            try
            {
                // The filter on the catch does the setting aside itself. When it returns null the
                // exception is not handled here and goes on to the outer catch.
                Prepare();
            }
            catch (Exception e) when (database.SetAsideDamaged(e) is { } line)
            {
                // a damaged file must not keep the game from starting: its rows are kept aside for whoever wants them
                setAside = line;
                // Tried once more only: a second failure reaches the outer catch and ends the
                // start.
                Prepare();
            }
        }
        catch
        {
            // No DevServerInstance exists yet to do this, so the database would stay held after a
            // failed start.
            database.Release();
            throw;
        }

        var app = Build(settings, database, options.ListenSocket);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            // The application goes first because its services use the database; DevServerInstance
            // keeps the same order.
            await app.DisposeAsync();
            database.Release();
            throw;
        }
        // Read after the start, since with port 0 the real port is known only once Kestrel has
        // bound it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        settings.BaseAddress = address.TrimEnd('/');
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quarn.DevServer.Host");
        if (setAside != null)
            log.LogWarning("{SetAside}", setAside);
        log.LogInformation("listening on {Address}, data in {Provider} {Location}, content from {ContentRoot}",
            settings.BaseAddress, database.Provider, database.Location, settings.ContentRoot ?? "(none found)");
        if (settings.AdminKeyFile != null)
            log.LogInformation("the admin key of /admin and the dashboard is in {File} (readable by its owner only; DevServer:AdminKey sets another)", settings.AdminKeyFile);
        return new DevServerInstance(app, database, settings);
    }

    private static WebApplication Build(ServerSettings settings, Database database, System.Net.Sockets.Socket? listenSocket)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(DevServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            void Tls(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions listen)
            {
                // Without a certificate the endpoint speaks plain HTTP.
                if (settings.Certificate != null)
                    listen.UseHttps(settings.Certificate);
            }
            // A socket supplied by the caller is already bound, so its own endpoint is used and
            // the address and port in the settings are ignored.
            if (listenSocket?.LocalEndPoint is System.Net.IPEndPoint bound)
                kestrel.Listen(bound, Tls);
            else
                kestrel.Listen(settings.Address, settings.Port, Tls);
        });
        // Hands Kestrel the bound socket instead of letting it bind a new one, which would collide
        // with the caller's. The endpoint argument is ignored, so this fits a single listening
        // endpoint.
        if (listenSocket != null)
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listenSocket);
        builder.Logging.AddProvider(new EngineLogProvider());
        // The longest matching category prefix wins, so the narrower Microsoft filters below
        // override this one whatever their order.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // a failed start is thrown to the caller, who says it in one line; the host's own copy would repeat it
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        // Matches by prefix, so it covers both "Quarn.DevServer.Host" and loggers named after
        // types in QuarnDevServer.
        builder.Logging.AddFilter("Quarn", LogLevel.Information);
        // Data Protection's notices (a stored key sealed under an earlier sign-in key is passed over) are no fault of the server
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        builder.Services.AddRouting();
        // The last registration of a service is the one resolved, so this replaces the host's
        // default lifetime.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(settings);
        // The container does not dispose an instance it was handed, which is why the database is
        // released by hand.
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton<FaultRegistry>();
        builder.Services.AddSingleton<Sessions.PlayerSessions>();
        builder.Services.AddSingleton<RequestJournal>();
        builder.Services.AddSingleton<Social.PictureCache>();
        builder.Services.AddSingleton<Inbox.InboxSeeder>();
        builder.Services.AddSingleton(new Push.PushSignal(settings.SoleInstance));
        builder.Services.AddHostedService<Push.PushListener>();
        builder.Services.AddSingleton(new HouseAds.HouseAdSettings(settings.Ads, database));
        builder.Services.AddDashboard();
        builder.Services.AddDoorLimits(settings.RateLimits);

        var app = builder.Build();
        // Middleware runs in the order added here. These four come before routing, so they run
        // before an endpoint has been chosen.
        app.UseMiddleware<DateHeaderMiddleware>();
        app.UseMiddleware<FaultMiddleware>();
        app.UseMiddleware<ServiceActionMiddleware>();
        app.UseMiddleware<RequestJournalMiddleware>();
        // The limiter and the door check come after this so that they can see the matched
        // endpoint.
        app.UseRouting();
        app.UseRateLimiter();
        app.UseMiddleware<DoorCheckMiddleware>();
        app.UseDashboard();
        app.MapFeatures();
        app.MapDashboard();
        return app;
    }
}
