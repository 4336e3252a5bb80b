namespace QuarnSamples.Gallery;

/// <summary>The gallery's entry point.</summary>
public static class Program
{
    /// <summary>Runs the gallery; see <c>--help</c>.</summary>
    public static int Main(string[] args) => GalleryApp.Run(args);
}
