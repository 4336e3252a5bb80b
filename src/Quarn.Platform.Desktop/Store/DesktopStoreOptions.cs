using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace QuarnPlatform.Desktop.Store;

/// <summary>
/// Settings of the desktop store. Read from the section "DesktopStore" of the store's own development settings
/// (desktopstore.settings.json beside the app), overridden by the app's configuration. The signing key is the
/// private half of the development key pair whose public half is the app's billing key; it never leaves these
/// settings and is never logged.
/// </summary>
public sealed class DesktopStoreOptions
{
    /// <summary>The configuration section.</summary>
    public const string SectionName = "DesktopStore";

    /// <summary>The store's development settings file beside the app.</summary>
    public const string SettingsFileName = "desktopstore.settings.json";

    /// <summary>The ledger file of purchases, in the data folder.</summary>
    public required string LedgerPath { get; init; }

    /// <summary>Base64 of the PKCS#8 RSA private key purchases are signed with.</summary>
    public required string SigningKey { get; init; }

    /// <summary>The app's package name written into each purchase.</summary>
    public string PackageName { get; init; } = "";

    /// <summary>Days a subscription lasts.</summary>
    public int SubscriptionDays { get; init; } = 30;

    /// <summary>What the store sells.</summary>
    public IReadOnlyList<DesktopStoreProduct> Products { get; init; } = [];

    /// <summary>The device clock for purchase times and subscription ends.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Asks the player to confirm a purchase.</summary>
    public required IPurchaseSheet Sheet { get; init; }

    /// <summary>
    /// The options from the store's settings file in <paramref name="settingsDirectory"/> (beside the app when null),
    /// then <paramref name="configuration"/>'s "DesktopStore" section on top; the ledger in <paramref name="dataDirectory"/>.
    /// </summary>
    public static DesktopStoreOptions FromConfiguration(IConfiguration? configuration, string dataDirectory, IPurchaseSheet sheet, string? settingsDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(settingsDirectory ?? AppContext.BaseDirectory, SettingsFileName), optional: true, reloadOnChange: false);
        if (configuration != null)
            builder.AddConfiguration(configuration);
        var section = builder.Build().GetSection(SectionName);
        var products = section.GetSection("Products").GetChildren().Select(p => new DesktopStoreProduct
        {
            Id = p["Id"] ?? "",
            Title = p["Title"] ?? "",
            Description = p["Description"] ?? "",
            Price = decimal.TryParse(p["Price"], NumberStyles.Number, CultureInfo.InvariantCulture, out var price) ? price : 0m,
            Currency = p["Currency"] ?? "USD",
        }).Where(p => p.Id.Length > 0).ToArray();
        return new DesktopStoreOptions
        {
            LedgerPath = Path.Combine(dataDirectory, "store-ledger.json"),
            SigningKey = section["SigningKey"] ?? "",
            PackageName = section["PackageName"] ?? "",
            SubscriptionDays = int.TryParse(section["SubscriptionDays"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var days) && days > 0 ? days : 30,
            Products = products,
            Sheet = sheet ?? throw new ArgumentNullException(nameof(sheet)),
        };
    }
}
