/*
 * Presses back on a GameHost that has stepped one frame and has no service hub yet, and expects no
 * exception.
 */
using Game;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class BackButtonBeforeTheUITests : IDisposable
{
    private readonly Support.GameHost game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void BackBeforeTheServiceHubExists_IsIgnored()
    {
        var ex = Record.Exception(() => game.Main.OnBackButtonPressed("1"));

        Assert.Null(ex);
    }
}
