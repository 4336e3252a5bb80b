using Microsoft.Extensions.Configuration;
using QuarnFramework.Config;

namespace Quarn.Tests.Support;

/// <summary>Hands the app configuration a set of settings; disposing hands it an empty one.</summary>
public sealed class Settings : IDisposable
{
    public Settings(params (string Key, string? Value)[] values)
    {
        var pairs = values.Select(v => new KeyValuePair<string, string?>(AppConfig.SettingsSection + ":" + v.Key, v.Value));
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection(pairs).Build());
    }

    public void Dispose() => AppConfig.Configure(new ConfigurationBuilder().Build());
}
