using Microsoft.Extensions.Configuration;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnPlatform.Desktop.Engagement;
using TapGarden;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// A second game on the same framework and stand-ins, with none of the template game: it boots through endpoint
/// discovery and consent to a screen of its own, its taps are kept in the player's store and reach the collector.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class MinimalGameTests(MinimalGameTests.GardenBackend backend) : IClassFixture<MinimalGameTests.GardenBackend>, IDisposable
{
    public void Dispose() => End();

    /// <summary>The development backend outside the consent area, so the game starts without the panels.</summary>
    public sealed class GardenBackend : IAsyncLifetime
    {
        public Backend Server { get; } = new() { ConsentArea = false };

        public ValueTask InitializeAsync() => Server.InitializeAsync();

        public ValueTask DisposeAsync() => Server.DisposeAsync();
    }

    [Fact]
    public void Boots_ToItsOwnScreen_KeepsTaps_AndTracksThem()
    {
        var root = Start();
        try
        {
            var screen = root.Screen!;
            Assert.Equal("0 flowers", screen.CountText);
            // the drawn frame is the game's own screen, not the template game's
            var frame = InProcessWindow.Read(host!, "minimal-game-ready");
            var (r, g, b) = GameDriver.Rgb(frame, 20, frame.Height / 2);
            Assert.Equal((TapScreen.Background.R, TapScreen.Background.G, TapScreen.Background.B), (r / 255f, g / 255f, b / 255f), new NearColor());

            driver.Click(screen.GrowButton.RectTransform);
            driver.Click(screen.GrowButton.RectTransform);

            Assert.Equal(2, root.Flowers);
            Assert.Equal("2 flowers", screen.CountText);
            driver.RunUntil(() => backend.Server.Requests.Since(0).Contains("POST /collect"),
                "the tap event sent to the collector");
        }
        finally
        {
            End();
        }

        // a new start of the same player finds the flowers kept
        var again = Start();
        try
        {
            Assert.Equal(2, again.Flowers);
            Assert.Equal("2 flowers", again.Screen!.CountText);
        }
        finally
        {
            End();
        }
    }

    private DesktopHost? host;
    private GameDriver driver = null!;

    private GardenRoot Start()
    {
        ClassStates.ResetAll();
        host = GameDriver.OpenWindow(new DesktopHostOptions { Width = 450, Height = 800, DataDirectory = backend.Server.AppData, WindowInput = false });
        driver = GameDriver.Over(host);
        AppConfig.Configure(AppConfig.CreateSettingsBuilder()
            .AddInMemoryCollection([new(AppConfig.SettingsSection + ":vendrelEndpoint", backend.Server.Address)])
            .Build());
        TapGardenComponents.Register();
        TapGardenApp.ComposeServices(host.World, backend.Server.AppData);
        var root = new SceneObject("Main").AddComponent<GardenRoot>();
        driver.RunUntil(() => root.Ready, "the garden's screen");
        return root;
    }

    private void End()
    {
        NetUtility.CancelAll();
        AppStore.Close();
        host?.Dispose();
        host = null;
        AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
    }

    private sealed class NearColor : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            Math.Abs(x.Item1 - y.Item1) < 0.02f && Math.Abs(x.Item2 - y.Item2) < 0.02f && Math.Abs(x.Item3 - y.Item3) < 0.02f;

        public int GetHashCode((float, float, float) obj) => 0;
    }
}
