using Microsoft.Extensions.Configuration;
using QuarnFramework.Config;

namespace QuarnTests.Support;

/// <summary>Hands the app configuration a set of settings for the rest of the test; the class-wide reset after it forgets them.</summary>
public static class Settings
{
    public static void Use(params (string Key, string? Value)[] values)
    {
        var pairs = values.Select(v => new KeyValuePair<string, string?>(AppConfig.SettingsSection + ":" + v.Key, v.Value));
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection(pairs).Build());
    }
}
