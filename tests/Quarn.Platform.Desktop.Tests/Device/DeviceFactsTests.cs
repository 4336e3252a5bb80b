/*
 * Checks what the native wrapper reports about the machine and the app, and what its requests set
 * off. Each test builds a DeviceFixture, so a call passes through the bridge into the plugin, and
 * the test then reads the return value, a recording hook or the captured log. The app version and
 * the link opener are statics, which a test sets before the call that depends on them.
 */
using System.Globalization;
using QuarnEngine;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, so tests that change static state can't
/// disturb each other.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class DeviceFactsTests
{
    [Fact]
    public void OSVersion_IsAnApiLevelTheWebViewAccepts()
    {
        using var f = new DeviceFixture();
        Assert.Equal(34, f.Wrapper.GetOSVersion());
    }

    [Fact]
    public void StorageSize_IsTheFreeSpaceOfTheDataFoldersDisk()
    {
        using var f = new DeviceFixture();
        ChildRun df;
        try
        {
            // With these options df prints a heading and then the free space in bytes, so the
            // number is the second line, index 1.
            using var child = ChildProgram.Start("df", ["--output=avail", "-B1", f.DataFolder]);
            df = child.End();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Starting a program that is not installed throws Win32Exception. The return after the
            // skip is for the compiler, which would otherwise see df used unassigned.
            Assert.Skip("df is not installed");
            return;
        }
        Assert.True(df.ExitCode == 0, df.Log);
        string output = string.Join('\n', df.OutputLines);
        long expected = long.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[1].Trim(), CultureInfo.InvariantCulture);

        long size = f.Wrapper.GetStorageSize();

        // Allows 256 MiB either way, since other programs may write to the disk between the two
        // readings.
        Assert.InRange(size, expected - (256L << 20), expected + (256L << 20));
    }

    /// <summary>
    /// "fr" names a language without a region, so its country code is empty.
    /// </summary>
    [Theory]
    [InlineData("id-ID", "ID")]
    [InlineData("en-GB", "GB")]
    [InlineData("fr", "")]
    [InlineData("", "")]
    public void CountryCode_IsTheRegionOfTheUsersCulture(string culture, string code)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var f = new DeviceFixture();
            Assert.Equal(code, f.Wrapper.GetCountryCode());
        }
        finally
        {
            // In a finally block, so that a failed assertion does not leave the culture changed
            // for whatever runs next.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Versions of three parts are filled up with zeros to five, and a suffix such as "-beta" is
    /// dropped. The last three rows come out as "0" in the bundle version, while the app version
    /// still arrives unchanged.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3.0.0")]
    [InlineData("2.10.11.12.123", "2.10.11.12.123")]
    [InlineData("1.0.7-beta", "1.0.7.0.0")]
    [InlineData("3.0.0", "0")]
    [InlineData("1.100.0", "0")]
    [InlineData("0.9", "0")]
    public void VersionCode_CarriesTheAppVersionThroughTheBridge(string appVersion, string bundleVersion)
    {
        QuarnEngine.Device.AppVersion = appVersion;
        using var f = new DeviceFixture();
        Assert.Equal(appVersion, f.Wrapper.GetAppVersion());
        Assert.Equal(bundleVersion, f.Wrapper.GetBundleAppVersion());
    }

    [Fact]
    public void FromBackground_IsSetByPauseAndResume_SeenByMainsResume_AndClearedOnRequest()
    {
        using var f = new DeviceFixture();
        Assert.False(f.Wrapper.IsFromBackground());

        f.Host.Pause();
        f.Host.Resume();

        // Main's resume ran once and already saw the flag raised. The flag then stays up until it
        // is cleared by request.
        Assert.Equal([true], f.Main.FromBackgroundOnResume);
        f.Wrapper.ClearFromBackgroundFlag();
        Assert.False(f.Wrapper.IsFromBackground());
    }

    [Fact]
    public void IsGameInstalled_LooksForTheSiblingsApplicationEntry_AndNeverLeavesTheFolders()
    {
        var root = DeviceFixture.NewTempFolder("quarn-apps-");
        try
        {
            var apps = Directory.CreateDirectory(Path.Combine(root, "applications")).FullName;
            File.WriteAllText(Path.Combine(apps, NativeWrapper.HalcrestPackage + ".desktop"), "[Desktop Entry]");
            // A real file one level above the searched folder. "../escaped" would lead to it, so
            // the False below means the name was refused, not that the file was missing. That call
            // goes to the plugin directly, because the wrapper takes only an enum value.
            File.WriteAllText(Path.Combine(root, "escaped.desktop"), "[Desktop Entry]");
            using var f = new DeviceFixture(applicationFolders: [apps]);

            Assert.True(f.Wrapper.IsGameInstalled(GameURLSchemeType.Halcrest));
            Assert.False(f.Wrapper.IsGameInstalled(GameURLSchemeType.Wexmoor));
            Assert.False(f.Plugin.Call<bool>("_isGameInstalled", "../escaped"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void SupportMail_OpensAMailLinkToTheRecipientWithSubjectAndBody()
    {
        using var f = new DeviceFixture();
        var opened = new List<Uri>();
        // Records the link in place of opening a mail program.
        Application.UrlOpener = opened.Add;
        // The line breaks and the "=", "&" and "?" in this text would each garble the link's query
        // if they went in unescaped.
        const string body = "=====================================\nPlease write above this line\n\nProduct = Quarn & Co\nVersion = 1.0?x=1";
        try
        {
            f.Wrapper.SendSupportMail("Quarn - Android 1.0", body, "help@quarn.example");
        }
        finally
        {
            Application.UrlOpener = null;
        }

        // AbsoluteUri keeps the escapes, where ToString would undo some of them.
        var link = Assert.Single(opened).AbsoluteUri;
        var (address, query) = (link[..link.IndexOf('?')], link[(link.IndexOf('?') + 1)..]);
        Assert.Equal("mailto:help@quarn.example", address);
        // Splits first and unescapes afterwards: the "&" of "Quarn & Co" travels as %26 and so
        // does not cut the body into another field. The limit of 2 splits a field only at its
        // first "=".
        var fields = query.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal(["subject", "body"], fields.Keys);
        Assert.Equal("Quarn - Android 1.0", fields["subject"]);
        Assert.Equal(body, fields["body"]);
    }

    /// <summary>
    /// The first row would slip a copy recipient into the query, the second adds another address,
    /// the third carries a display name and the last has no address.
    /// </summary>
    [Theory]
    [InlineData("help@quarn.example?cc=other@evil.example")]
    [InlineData("help@quarn.example,other@evil.example")]
    [InlineData("Support <help@quarn.example>")]
    [InlineData("")]
    public void SupportMail_ToAnythingButAPlainAddress_IsNotOpened(string recipient)
    {
        using var f = new DeviceFixture();
        var opened = new List<Uri>();
        // the world's link opener; it ends with the host
        Application.UrlOpener = opened.Add;
        f.Wrapper.SendSupportMail("s", "b", recipient);

        Assert.Empty(opened);
    }

    [Fact]
    public void RestartApp_CallsTheHostsRestartHook()
    {
        int restarts = 0;
        using var f = new DeviceFixture(restartHook: () => restarts++);

        f.Wrapper.RestartApp();

        Assert.Equal(1, restarts);
    }

    /// <summary>
    /// An enum value without a name prints as its number, so the third row looks for "7" in a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(HapticType.HapticType_Light, LogLevel.Info)]
    [InlineData(HapticType.HapticType_Hard, LogLevel.Info)]
    [InlineData((HapticType)7, LogLevel.Warning)]
    public void Haptic_IsLoggedWithItsStrength(HapticType type, LogLevel level)
    {
        using var f = new DeviceFixture();

        f.Wrapper.Haptic(type);

        Assert.Contains(f.Logs, l => l.Level == level && l.Text.Contains("haptic") && l.Text.Contains(type.ToString()));
    }

    [Fact]
    public void StoragePermission_IsWhetherTheDataFolderCanBeWritten()
    {
        using var f = new DeviceFixture();

        Assert.True(f.Wrapper.CheckStoragePermission());
    }
}
