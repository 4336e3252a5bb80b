/*
 * Finds the checkout by walking up from the test binaries' folder to the first one holding
 * content/bundles, once per process; with none found, the first use of the class fails.
 */
namespace QuarnContentBuilder.Tests;

/// <summary>The source checkout the tests run in, and temporary output folders.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    public static string Content => Path.Combine(Root, "content");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "bundles")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the tests run inside the repository; no content/bundles above " + AppContext.BaseDirectory);
    }
}
