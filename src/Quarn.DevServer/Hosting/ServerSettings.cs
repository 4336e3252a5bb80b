using System.Net;
using Microsoft.Extensions.Configuration;

namespace QuarnDevServer.Hosting;

/// <summary>The options after defaults are filled in and checked; one per running server.</summary>
internal sealed class ServerSettings
{
    public const string DefaultsFileName = "quarn.defaults.json";
    /// <summary>
    /// Looked for under each folder on the way up from the app, so it is relative and must stay so.
    /// </summary>
    public const string ContentFolder = "artifacts/content/server";

    public required IPAddress Address { get; init; }
    public required int Port { get; init; }
    public required string ApiKey { get; init; }
    /// <summary>The key of "/admin/*" and the dashboard. Never log it.</summary>
    public required string AdminKey { get; init; }
    /// <summary>The file the admin key was kept in, or null when DevServer:AdminKey gave it.</summary>
    public string? AdminKeyFile { get; init; }
    public required bool ConsentArea { get; init; }
    public required string DataDir { get; init; }
    /// <summary>A PostgreSQL connection string, or null for SQLite in <see cref="DataDir"/>. Holds a password: never log it.</summary>
    public required string? Database { get; init; }
    /// <summary>"https://host[:port]" without a trailing slash, or null for <see cref="BaseAddress"/>.</summary>
    public string? PublicAddress { get; init; }
    public required string? ContentRoot { get; init; }
    public required bool SeedData { get; init; }
    /// <summary>No other instance shares the database (<see cref="DevServerOptions.SoleInstance"/>).</summary>
    public bool SoleInstance { get; init; }
    public required long MaxRequestBytes { get; init; }
    public required TimeProvider Clock { get; init; }
    public HouseAds.HouseAdOptions Ads { get; init; } = new();
    /// <summary>The certificate to serve https with, or null for http.</summary>
    public System.Security.Cryptography.X509Certificates.X509Certificate2? Certificate { get; init; }

    /// <summary>How many requests of each kind an address or a player may make a minute.</summary>
    public Limits.RateLimitOptions RateLimits { get; init; } = new();

    /// <summary>"http://host:port" without a trailing slash, known once the server listens.</summary>
    public string BaseAddress { get; set; } = "";

    public static ServerSettings Resolve(DevServerOptions options)
    {
        var host = options.Host.Trim();
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            host = "127.0.0.1";
        if (!IPAddress.TryParse(host, out var address))
            throw new ArgumentException($"DevServer:Host must be an IP address such as 127.0.0.1, got \"{options.Host}\"");
        if (options.Port is < 0 or > 65535)
            throw new ArgumentException($"DevServer:Port must be 0 (a free port) to 65535, got {options.Port}");
        if (options.MaxRequestBytes < 1)
            throw new ArgumentException($"DevServer:MaxRequestBytes must be positive, got {options.MaxRequestBytes}");
        var adProblem = options.Ads.Problem();
        if (adProblem != null)
            throw new ArgumentException("DevServer:Ads:" + adProblem);
        if (options.RateLimits.Problem() is { } limitProblem)
            throw new ArgumentException("DevServer:RateLimits:" + limitProblem);
        string? publicAddress = null;
        if (!string.IsNullOrWhiteSpace(options.PublicAddress))
        {
            if (!Uri.TryCreate(options.PublicAddress.Trim().TrimEnd('/'), UriKind.Absolute, out var uri)
                || uri.Scheme is not ("http" or "https") || uri.PathAndQuery != "/" || uri.UserInfo.Length > 0)
                throw new ArgumentException($"DevServer:PublicAddress must be an http or https address with no path, such as https://backend.example, got \"{options.PublicAddress}\"");
            publicAddress = uri.GetLeftPart(UriPartial.Authority);
        }
        var apiKey = options.ApiKey ?? ReadSharedDefaultKey();
        if (string.IsNullOrWhiteSpace(apiKey))
            throw new InvalidOperationException(
                $"no API key: set DevServer:ApiKey, or ship {DefaultsFileName} with AppConfig:vendrelAPIKey beside the app");
        var dataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDir());
        var adminKey = string.IsNullOrWhiteSpace(options.AdminKey) ? Hosting.AdminKeyFile.LoadOrCreate(dataDir) : options.AdminKey;
        if (adminKey == apiKey)
            throw new ArgumentException("DevServer:AdminKey must differ from the app key (DevServer:ApiKey, or AppConfig:vendrelAPIKey that every client carries); leave it unset to have one made");
        return new ServerSettings
        {
            Address = address,
            Port = options.Port,
            ApiKey = apiKey,
            AdminKey = adminKey,
            AdminKeyFile = string.IsNullOrWhiteSpace(options.AdminKey) ? Path.Combine(dataDir, Hosting.AdminKeyFile.FileName) : null,
            ConsentArea = options.ConsentArea,
            DataDir = dataDir,
            Database = string.IsNullOrWhiteSpace(options.Database) ? null : options.Database,
            PublicAddress = publicAddress,
            ContentRoot = options.ContentRoot != null ? Path.GetFullPath(options.ContentRoot) : FindContentRoot(AppContext.BaseDirectory),
            SeedData = options.SeedData,
            SoleInstance = options.SoleInstance,
            MaxRequestBytes = options.MaxRequestBytes,
            Clock = options.Clock,
            Ads = options.Ads.Copy(),
            Certificate = ServerCertificate.Load(options),
            RateLimits = options.RateLimits.Copy(),
        };
    }

    private static string? ReadSharedDefaultKey()
    {
        // The file is optional: when it is missing the lookup gives null, and Resolve reports the
        // missing key with advice on how to set it.
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile(DefaultsFileName, optional: true)
            .Build();
        return configuration["AppConfig:vendrelAPIKey"];
    }

    private static string DefaultDataDir()
    {
        // The folder path comes back empty where the system has none for this user, so the
        // temporary folder is used then.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(home)
            ? Path.Combine(Path.GetTempPath(), "quarn-devserver")
            : Path.Combine(home, "Quarn", "DevServer");
    }

    /// <summary>The content builder's output folder in the nearest folder above <paramref name="start"/>, if any.</summary>
    internal static string? FindContentRoot(string start)
    {
        // Starts with the folder itself and climbs to the root, where Parent is null. From
        // "/repo/app/bin" it tries bin, app, repo and then "/", and the first match wins.
        for (var folder = new DirectoryInfo(start); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, ContentFolder);
            if (Directory.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
