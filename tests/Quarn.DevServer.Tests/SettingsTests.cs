using System.Text.Json;
using Microsoft.Extensions.Configuration;
using QuarnDevServer.Hosting;

namespace QuarnDevServer.Tests;

public sealed class SettingsTests
{
    private static DevServerOptions Read(params (string Key, string Value)[] values) =>
        DevServerOptions.FromConfiguration(new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)))
            .Build());

    [Fact]
    public void TheSection_SetsEveryOption()
    {
        var options = Read(("DevServer:Host", "127.0.0.2"), ("DevServer:Port", "5099"), ("DevServer:ApiKey", "K"),
            ("DevServer:ConsentArea", "false"), ("DevServer:DataDir", "/tmp/d"), ("DevServer:ContentRoot", "/tmp/c"),
            ("DevServer:SeedData", "false"), ("DevServer:MaxRequestBytes", "77"), ("DevServer:Database", "Host=db;Database=q"),
            ("DevServer:PublicAddress", "https://backend.example"));

        Assert.Equal(("127.0.0.2", 5099, "K", false, "/tmp/d", "/tmp/c", false, 77L),
            (options.Host, options.Port, options.ApiKey, options.ConsentArea, options.DataDir, options.ContentRoot, options.SeedData, options.MaxRequestBytes));
        Assert.Equal(("Host=db;Database=q", "https://backend.example"), (options.Database, options.PublicAddress));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void WithoutAnAdminKey_OneIsMadeInTheDataFolder_ReadableByItsOwnerOnly_AndKept()
    {
        using var folder = new TempFolder();

        var first = ServerSettings.Resolve(new DevServerOptions { DataDir = folder.Path, ApiKey = "app" });
        var again = ServerSettings.Resolve(new DevServerOptions { DataDir = folder.Path, ApiKey = "app" });

        var file = Path.Combine(folder.Path, AdminKeyFile.FileName);
        Assert.Equal(file, first.AdminKeyFile);
        Assert.Matches("^[0-9a-f]{64}$", first.AdminKey);
        Assert.Equal(first.AdminKey, again.AdminKey);
        Assert.Equal(first.AdminKey, File.ReadAllText(file).Trim());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.NotEqual(first.AdminKey, ServerSettings.Resolve(new DevServerOptions { DataDir = folder.File("other"), ApiKey = "app" }).AdminKey);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AnAdminKeyFileOthersCouldRead_IsMadeOwnerOnly()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, AdminKeyFile.FileName);
        File.WriteAllText(file, "restored-from-a-backup-0123456789\n");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var settings = ServerSettings.Resolve(new DevServerOptions { DataDir = folder.Path, ApiKey = "app" });

        Assert.Equal("restored-from-a-backup-0123456789", settings.AdminKey);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void AnAdminKeySet_IsTaken_AndNoFileIsMade()
    {
        using var folder = new TempFolder();
        var settings = ServerSettings.Resolve(Read(("DevServer:AdminKey", "studio-secret"), ("DevServer:ApiKey", "app"), ("DevServer:DataDir", folder.Path)));

        Assert.Equal(("studio-secret", null), (settings.AdminKey, settings.AdminKeyFile));
        Assert.False(File.Exists(Path.Combine(folder.Path, AdminKeyFile.FileName)));
    }

    [Fact]
    public void AnAdminKeyThatIsTheAppKey_IsRefused()
    {
        using var folder = new TempFolder();
        var error = Assert.Throws<ArgumentException>(() => ServerSettings.Resolve(Read(
            ("AppConfig:vendrelAPIKey", "shipped"), ("DevServer:AdminKey", "shipped"), ("DevServer:DataDir", folder.Path))));
        Assert.Contains("DevServer:AdminKey must differ from the app key", error.Message);
    }

    [Fact]
    public void TheRateLimits_AreRead_AndAZeroIsRefused()
    {
        var options = Read(("DevServer:RateLimits:SignInPerMinute", "4"), ("DevServer:RateLimits:AdminPerMinute", "50"), ("DevServer:RateLimits:ClaimsPerMinute", "7"));

        Assert.Equal((4, 50, 7), (options.RateLimits.SignInPerMinute, options.RateLimits.AdminPerMinute, options.RateLimits.ClaimsPerMinute));
        var zero = Read(("DevServer:RateLimits:AdminPerMinute", "0"));
        zero.ApiKey = "k";
        zero.AdminKey = "a";
        var error = Assert.Throws<ArgumentException>(() => ServerSettings.Resolve(zero));
        Assert.Contains("DevServer:RateLimits:AdminPerMinute", error.Message);
    }

    [Fact]
    public void WithoutAKeyOfItsOwn_TheClientsKeyIsUsed()
    {
        Assert.Equal("CLIENT", Read(("AppConfig:vendrelAPIKey", "CLIENT")).ApiKey);
        Assert.Equal("SERVER", Read(("AppConfig:vendrelAPIKey", "CLIENT"), ("DevServer:ApiKey", "SERVER")).ApiKey);
    }

    [Theory]
    [InlineData("DevServer:Port", "eighty")]
    [InlineData("DevServer:ConsentArea", "maybe")]
    public void AValueOfTheWrongKind_NamesTheSetting(string key, string value)
    {
        var error = Assert.Throws<FormatException>(() => Read((key, value)));
        Assert.Contains(key, error.Message);
    }

    [Theory]
    [InlineData("not-an-address", 0)]
    [InlineData("127.0.0.1", 70000)]
    public void AnAddressThatCannotBeListenedOn_IsRefused(string host, int port)
    {
        Assert.Throws<ArgumentException>(() => ServerSettings.Resolve(new DevServerOptions { Host = host, Port = port }));
    }

    [Theory]
    [InlineData("backend.example")]
    [InlineData("ftp://backend.example")]
    [InlineData("https://backend.example/api")]
    [InlineData("https://user:secret@backend.example")]
    public void APublicAddressThatIsNotAnHttpOrigin_IsRefused(string address)
    {
        var error = Assert.Throws<ArgumentException>(() => ServerSettings.Resolve(new DevServerOptions { PublicAddress = address, ApiKey = "k" }));
        Assert.Contains("DevServer:PublicAddress", error.Message);
    }

    [Fact]
    public void TheDefaultKey_IsTheSharedDefaultFile()
    {
        using var defaults = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, ServerSettings.DefaultsFileName)));
        var shared = defaults.RootElement.GetProperty("AppConfig").GetProperty("vendrelAPIKey").GetString();

        using var folder = new TempFolder();
        var key = ServerSettings.Resolve(new DevServerOptions { DataDir = folder.Path }).ApiKey;

        Assert.Equal(shared, key);
        Assert.Matches("^[0-9A-F]{58}$", key);
    }

    [Fact]
    public void TheContentRoot_IsFoundInAFolderAbove()
    {
        using var folder = new TempFolder();
        var content = Path.Combine(folder.Path, "artifacts", "content", "server");
        var deep = Path.Combine(folder.Path, "src", "bin", "Debug");
        Directory.CreateDirectory(content);
        Directory.CreateDirectory(deep);

        Assert.Equal(content, ServerSettings.FindContentRoot(deep));
    }
}
