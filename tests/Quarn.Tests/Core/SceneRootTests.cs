using Game;

namespace Quarn.Tests.Core;

public sealed class SceneRootTests
{
    [Theory]
    [InlineData(560, 1000, true)]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(450, 800, false)]
    public void TallScreen_IsWidthOverHeightAtMost0Point56(int width, int height, bool tall) =>
        Assert.Equal(tall, Main.IsTallScreen(width, height));

    [Fact]
    public void PauseAndQuitBeforeInit_SaveNothing()
    {
        using var game = new Support.GameHost();

        game.Host.Pause();
        game.Host.Resume();
        game.Host.Quit();

        Assert.False(Quarn.Engine.Storage.AppStore.Shared.HasKey(Parameter.USERDATA_KEY));
        Assert.False(Quarn.Engine.Storage.AppStore.Shared.HasKey(Parameter.TRACKINGDATA_KEY));
    }
}
