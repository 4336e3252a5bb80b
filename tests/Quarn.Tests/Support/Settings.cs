using Microsoft.Extensions.Configuration;
using QuarnFramework.Config;

namespace Quarn.Tests.Support;

/// <summary>Hands the app configuration a set of settings; disposing restores the settings the app ships with.</summary>
public sealed class Settings : IDisposable
{
    public Settings(params (string Key, string? Value)[] values)
    {
        var pairs = values.Select(v => new KeyValuePair<string, string?>(AppConfig.SettingsSection + ":" + v.Key, v.Value));
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection(pairs).Build());
    }

    public void Dispose() => AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
}
