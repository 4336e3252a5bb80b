using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace QuarnDevServer;

/// <summary>
/// Settings of the development backend. Every property can come from configuration under
/// <see cref="SectionName"/> (for example <c>--DevServer:ConsentArea=false</c>); see docs/devserver.md.
/// </summary>
public sealed class DevServerOptions
{
    /// <summary>The configuration section the settings are read from.</summary>
    public const string SectionName = "DevServer";

    /// <summary>The IP address to listen on; "localhost" means 127.0.0.1.</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>The port to listen on; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>
    /// A socket already bound and listening, which the server takes over in place of <see cref="Host"/> and
    /// <see cref="Port"/> (and closes when it stops): its address is known before the server has started, and
    /// connections made meanwhile wait in its queue.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; set; }

    /// <summary>The key every service expects in "x-api-key"; null takes the shared default of quarn.defaults.json.</summary>
    public string? ApiKey { get; set; }

    /// <summary>
    /// The key "/admin/*" and the dashboard take, which no client carries; it must differ from the app key. Null:
    /// the server makes a random one on its first start and keeps it in "admin.key" in <see cref="DataDir"/>,
    /// readable by its owner only.
    /// </summary>
    public string? AdminKey { get; set; }

    /// <summary>What endpoint discovery answers in <c>data</c>: the player is in an area that needs consent.</summary>
    public bool ConsentArea { get; set; } = true;

    /// <summary>
    /// True when no other instance shares the database (a backend embedded in the game, on its own file): every
    /// message is then queued through this instance, so open push streams wait to be woken and never look on their own.
    /// </summary>
    public bool SoleInstance { get; set; }

    /// <summary>Folder of the SQLite file; null takes a folder under the user's data home.</summary>
    public string? DataDir { get; set; }

    /// <summary>
    /// A PostgreSQL connection string ("Host=db;Port=5432;Database=quarn;Username=quarn;Password=..."), so that
    /// several instances share one database; null keeps the rows in SQLite in <see cref="DataDir"/>. Never log it.
    /// </summary>
    public string? Database { get; set; }

    /// <summary>
    /// The address clients reach the server at when it is not its own, such as a reverse proxy's
    /// ("https://backend.example"): the links in answers (endpoint discovery, content header, referral links,
    /// pictures) point there. Null: the address it listens on.
    /// </summary>
    public string? PublicAddress { get; set; }

    /// <summary>Folder holding "android/live/&lt;version&gt;/"; null looks for artifacts/content/server above the app.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Fill an empty database with sample inbox items, promo codes, leaderboards and the rest.</summary>
    public bool SeedData { get; set; } = true;

    /// <summary>Request bodies larger than this many bytes are answered 413.</summary>
    public long MaxRequestBytes { get; set; } = 1024 * 1024;

    /// <summary>
    /// A server certificate to serve https with instead of http: a PKCS#12 file (.pfx, .p12) with its key, or a
    /// PEM certificate with its key in <see cref="CertificateKey"/> (or in the same file). Null: plain http.
    /// </summary>
    public string? Certificate { get; set; }

    /// <summary>The password of <see cref="Certificate"/>'s key, if it has one. Never log it.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>The PEM file of the key of a PEM <see cref="Certificate"/>; null: the certificate file itself.</summary>
    public string? CertificateKey { get; set; }

    /// <summary>How the house-ad network fills, fails and waits (docs/devserver.md).</summary>
    public HouseAds.HouseAdOptions Ads { get; set; } = new();

    /// <summary>How many sign-ins, admin requests and claims a minute each caller gets (docs/devserver.md).</summary>
    public Limits.RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>The server's clock: the "Date" header, server time, validity and daily events.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Reads the settings from <paramref name="configuration"/>: the <see cref="SectionName"/> section, and the
    /// client's "AppConfig:vendrelAPIKey" as the key when the section sets none.
    /// </summary>
    public static DevServerOptions FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection(SectionName);
        var options = new DevServerOptions();
        options.Host = section["Host"] ?? options.Host;
        options.Port = ReadInt(section, "Port", options.Port);
        options.ApiKey = NonEmpty(section["ApiKey"]) ?? NonEmpty(configuration["AppConfig:vendrelAPIKey"]);
        options.AdminKey = NonEmpty(section["AdminKey"]);
        options.ConsentArea = ReadBool(section, "ConsentArea", options.ConsentArea);
        options.DataDir = NonEmpty(section["DataDir"]);
        options.Database = NonEmpty(section["Database"]);
        options.PublicAddress = NonEmpty(section["PublicAddress"]);
        options.ContentRoot = NonEmpty(section["ContentRoot"]);
        options.SeedData = ReadBool(section, "SeedData", options.SeedData);
        options.MaxRequestBytes = ReadLong(section, "MaxRequestBytes", options.MaxRequestBytes);
        options.Certificate = NonEmpty(section["Certificate"]);
        options.CertificatePassword = NonEmpty(section["CertificatePassword"]);
        options.CertificateKey = NonEmpty(section["CertificateKey"]);
        var ads = section.GetSection("Ads");
        options.Ads.FillRate = ReadDouble(ads, "FillRate", options.Ads.FillRate);
        options.Ads.ShowFailureRate = ReadDouble(ads, "ShowFailureRate", options.Ads.ShowFailureRate);
        options.Ads.LatencyMs = ReadInt(ads, "LatencyMs", options.Ads.LatencyMs);
        options.Ads.RewardedSeconds = ReadInt(ads, "RewardedSeconds", options.Ads.RewardedSeconds);
        options.Ads.InterstitialCloseSeconds = ReadInt(ads, "InterstitialCloseSeconds", options.Ads.InterstitialCloseSeconds);
        options.Ads.RewardedVideo = ReadBool(ads, "RewardedVideo", options.Ads.RewardedVideo);
        var limits = section.GetSection("RateLimits");
        options.RateLimits.SignInPerMinute = ReadInt(limits, "SignInPerMinute", options.RateLimits.SignInPerMinute);
        options.RateLimits.AdminPerMinute = ReadInt(limits, "AdminPerMinute", options.RateLimits.AdminPerMinute);
        options.RateLimits.ClaimsPerMinute = ReadInt(limits, "ClaimsPerMinute", options.RateLimits.ClaimsPerMinute);
        return options;
    }

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static int ReadInt(IConfigurationSection section, string name, int fallback) =>
        (int)ReadLong(section, name, fallback);

    private static long ReadLong(IConfigurationSection section, string name, long fallback)
    {
        var text = section[name];
        if (string.IsNullOrWhiteSpace(text))
            return fallback;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{SectionName}:{name} must be a whole number, got \"{text}\"");
    }

    private static double ReadDouble(IConfigurationSection section, string name, double fallback)
    {
        var text = section[name];
        if (string.IsNullOrWhiteSpace(text))
            return fallback;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{SectionName}:Ads:{name} must be a number, got \"{text}\"");
    }

    private static bool ReadBool(IConfigurationSection section, string name, bool fallback)
    {
        var text = section[name];
        if (string.IsNullOrWhiteSpace(text))
            return fallback;
        return bool.TryParse(text, out var value)
            ? value
            : throw new FormatException($"{SectionName}:{name} must be true or false, got \"{text}\"");
    }
}
