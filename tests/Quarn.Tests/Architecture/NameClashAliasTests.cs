/*
 * Scans the C# sources under four top folders for text that reaches the facade or the engine
 * around the shared aliases, and lists each match with its file. RepositoryRoot finds those
 * folders by climbing from the test's output folder to the one that holds the solution file. A
 * second test checks that the aliases bind to the intended types.
 */
using System.Text.RegularExpressions;

namespace Quarn.Tests.Architecture;

/// <summary>
/// The facade class QuarnFramework.Quarn and the Quarn.* namespaces share a name. Directory.Build.targets gives
/// every project one pair of aliases for it (QuarnFacade, Engine); no source file names either side another way.
/// </summary>
public sealed partial class NameClashAliasTests
{
    /// <summary>
    /// The alternatives catch a file's own alias, a qualified use of the facade's members and a
    /// global-qualified name. This file is scanned too, so the pattern is spelled in a way that
    /// does not match its own text.
    /// </summary>
    [GeneratedRegex(@"^\s*using\s+\w+\s*=\s*(global::)?(QuarnFramework\.Quarn|Quarn\.Engine\.[A-Z]\w*)\s*;|QuarnFramework\.Quarn\.|global::(?:Quarn)\b", RegexOptions.Multiline)]
    private static partial Regex OtherWay();

    [Fact]
    public void NoSourceFile_NamesTheFacadeOrAnEngineTypeAroundTheAliases()
    {
        var root = RepositoryRoot();
        var offenders = new List<string>();
        foreach (var folder in new[] { "src", "tests", "bench", "samples" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file);
                // Separators on both sides skip whole folder names only: src/App/obj/A.cs is left
                // out, src/objects/A.cs is read.
                if (relative.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || relative.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                    continue;
                // Trim drops the indentation and blank lines that the pattern's leading whitespace
                // can take in.
                foreach (Match m in OtherWay().Matches(File.ReadAllText(file)))
                    offenders.Add($"{relative}: {m.Value.Trim()}");
            }
        }

        Assert.True(offenders.Count == 0, "use QuarnFacade and Engine instead:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void TheAliasesReachBothSides()
    {
        Assert.Equal(typeof(QuarnFramework.Quarn), typeof(QuarnFacade));
        Assert.Equal("Quarn.Engine", typeof(Engine.Log).Namespace);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no Quarn.slnx above {AppContext.BaseDirectory}");
    }
}
