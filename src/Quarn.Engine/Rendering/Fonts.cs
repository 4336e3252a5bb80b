namespace QuarnEngine.Rendering;

/// <summary>
/// The UI's fonts: the default family (DejaVu Sans, shipped in content/fonts) and the bold and italic faces of
/// every registered family. Hosts load the default family at start-up: the shipped one for the process
/// (<see cref="EnsureDefault"/>), or a folder of their own for their world (<see cref="ReadFamily"/>).
/// </summary>
public static class Fonts
{
    /// <summary>File name of the default family's regular face, without ".ttf".</summary>
    public const string DefaultFamilyName = "DejaVuSans";

    // shared by the worlds of every thread
    private static readonly Lock gate = new();
    private static readonly Dictionary<FontAsset, FontAsset?[]> families = new(ReferenceEqualityComparer.Instance);
    private static volatile FontAsset? defaultFont;

    /// <summary>
    /// The font of labels that name none: the current world's own (<see cref="World.DefaultFont"/>, set by a host given
    /// a font folder) when it has one, else the process's; null until a host loaded one. Setting sets the process's.
    /// </summary>
    public static FontAsset? Default
    {
        get => World.Current?.DefaultFont ?? defaultFont;
        set => defaultFont = value;
    }

    static Fonts() => ClassState.Register(typeof(Fonts), Reset);

    /// <summary>
    /// Registers a family: text asking for bold or italic in <paramref name="regular"/> is drawn and measured with
    /// the matching face. A missing face is faked by the host (see <see cref="DrawCommand.FakeStyle"/>).
    /// </summary>
    public static void RegisterFamily(FontAsset regular, FontAsset? bold, FontAsset? italic, FontAsset? boldItalic)
    {
        ArgumentNullException.ThrowIfNull(regular);
        lock (gate)
            families[regular] = [regular, bold, italic, boldItalic];
    }

    /// <summary>The face to use for <paramref name="style"/> of <paramref name="font"/>, and the part of the style it lacks.</summary>
    public static FontAsset Resolve(FontAsset font, TextStyle style, out TextStyle fake)
    {
        ArgumentNullException.ThrowIfNull(font);
        int index = (int)(style & (TextStyle.Bold | TextStyle.Italic));
        FontAsset?[]? faces = null;
        if (index != 0)
        {
            lock (gate)
                families.TryGetValue(font, out faces);
        }
        if (faces != null)
        {
            if (faces[index] is { } exact)
            {
                fake = TextStyle.None;
                return exact;
            }
            // bold-italic without its face: take the bold or italic face and fake the rest
            if (index == 3)
            {
                if (faces[1] is { } bold)
                {
                    fake = TextStyle.Italic;
                    return bold;
                }
                if (faces[2] is { } italic)
                {
                    fake = TextStyle.Bold;
                    return italic;
                }
            }
        }
        fake = (TextStyle)index;
        return font;
    }

    /// <summary>
    /// Loads the family <paramref name="baseName"/> from <paramref name="directory"/> (see <see cref="ReadFamily"/>)
    /// and makes it the process's <see cref="Default"/>. Returns the regular face.
    /// </summary>
    public static FontAsset LoadFamily(string directory, string baseName = DefaultFamilyName)
    {
        var regular = ReadFamily(directory, baseName);
        defaultFont = regular;
        return regular;
    }

    /// <summary>
    /// Loads the family <paramref name="baseName"/> from <paramref name="directory"/> (files "Name.ttf",
    /// "Name-Bold.ttf", "Name-Oblique.ttf" or "-Italic", "Name-BoldOblique.ttf" or "-BoldItalic") and registers it,
    /// leaving every default as it was. Returns the regular face, for a world's own default.
    /// </summary>
    public static FontAsset ReadFamily(string directory, string baseName = DefaultFamilyName)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var regularPath = Path.Combine(directory, baseName + ".ttf");
        if (!File.Exists(regularPath))
            throw new FileNotFoundException($"font '{baseName}.ttf' not found in '{directory}'", regularPath);
        var regular = new FontAsset(baseName, File.ReadAllBytes(regularPath));
        RegisterFamily(regular, Load(directory, baseName, "-Bold"), Load(directory, baseName, "-Oblique", "-Italic"), Load(directory, baseName, "-BoldOblique", "-BoldItalic"));
        return regular;
    }

    /// <summary>
    /// The folder of the shipped fonts: "fonts" or "content/fonts" beside the executable, else "content/fonts" in
    /// the nearest folder above it (a source checkout). Null when none holds the default family.
    /// </summary>
    public static string? FindContentFonts()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in (ReadOnlySpan<string>)[Path.Combine(dir.FullName, "fonts"), Path.Combine(dir.FullName, "content", "fonts")])
            {
                if (File.Exists(Path.Combine(candidate, DefaultFamilyName + ".ttf")))
                    return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes sure the process's default font is loaded, from <see cref="FindContentFonts"/>; false with a log line
    /// when no font folder was found (labels then draw and measure nothing).
    /// </summary>
    public static bool EnsureDefault()
    {
        if (defaultFont != null)
            return true;
        lock (gate)
        {
            // another thread's host may have loaded it meanwhile
            if (defaultFont != null)
                return true;
            var dir = FindContentFonts();
            if (dir == null)
            {
                Log.Warning($"no '{DefaultFamilyName}.ttf' found beside the executable or in content/fonts above it; text will not be drawn");
                return false;
            }
            LoadFamily(dir);
            return true;
        }
    }

    /// <summary>Forgets the default font and every registered family.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            families.Clear();
            defaultFont = null;
        }
    }

    private static FontAsset? Load(string directory, string baseName, params ReadOnlySpan<string> suffixes)
    {
        foreach (var suffix in suffixes)
        {
            var path = Path.Combine(directory, baseName + suffix + ".ttf");
            if (File.Exists(path))
                return new FontAsset(baseName + suffix, File.ReadAllBytes(path));
        }
        return null;
    }
}
