namespace QuarnSamples.ScreensDemo;

/// <summary>The screens demo's entry point.</summary>
public static class Program
{
    /// <summary>Runs the demo; see <c>--help</c>.</summary>
    public static int Main(string[] args) => ScreensDemoApp.Run(args);
}
