namespace TapGarden;

/// <summary>The minimal game's entry point.</summary>
public static class Program
{
    /// <summary>Runs the game; see <c>--help</c>.</summary>
    public static int Main(string[] args) => TapGardenApp.Run(args);
}
