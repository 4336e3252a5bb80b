namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>Drawing with no display at all, even where one exists.</summary>
public sealed class OffscreenTests : IDisposable
{
    private readonly TestWindow window = new(width: 64, height: 48, offscreen: true, clear: Color.Blue);

    public void Dispose() => window.Dispose();

    [Fact]
    public void ForcedOffscreen_DrawsThroughTheOffscreenDriver()
    {
        var frame = window.Frame();

        Assert.True(window.Host.IsOffscreen);
        Assert.Equal("offscreen", window.Host.VideoDriver);
        // nothing is on a screen to copy a region to
        Assert.False(window.Host.PresentsRegions);
        Assert.Equal((64, 48), (frame.Width, frame.Height));
        Pixels.AssertColor(frame, 63, 47, Color.Blue);
    }
}
