/*
 * Turns the tables of a TrueType font into pixel metrics and line widths. GetMetrics and
 * MeasureWidth both fetch the font's Face, which parses the data when built and holds its values
 * in unscaled font units. Pixels come in only at the end, through size / UnitHeight, so one Face
 * serves every size. MeasureWidth takes the Face's lock per glyph or kerning lookup, not for the
 * whole string.
 */
using System.Runtime.CompilerServices;
using System.Text;
using StbTrueTypeSharp;

namespace QuarnEngine.Rendering;

/// <summary>
/// Text metrics read from the TrueType tables of a <see cref="FontAsset"/> with StbTrueTypeSharp. Glyph advances
/// are cached per font, so measuring allocates nothing once a text's characters were seen. Fonts are shared by the
/// worlds of every thread, so the caches are locked.
/// </summary>
public sealed class StbTextEngine : ITextEngine
{
    private readonly ConditionalWeakTable<FontAsset, Face> faces = new();

    /// <summary>The engine every host uses by default.</summary>
    public static StbTextEngine Shared { get; } = new();

    /// <inheritdoc />
    public FontMetrics GetMetrics(FontAsset font, float size)
    {
        var face = FaceOf(font);
        float scale = size / face.UnitHeight;
        // The font's descent is normally negative, hence the sign change. With ascent 1900,
        // descent -500, gap 100 and size 24, the scale is 0.01, giving ascent 19, descent 5 and
        // line height 25.
        return new FontMetrics(size, face.Ascent * scale, -face.Descent * scale, (face.Ascent - face.Descent + face.LineGap) * scale, face.UnitsPerEm * scale);
    }

    /// <inheritdoc />
    public float MeasureWidth(FontAsset font, float size, ReadOnlySpan<char> text)
    {
        var face = FaceOf(font);
        long units = 0;
        int previousGlyph = -1;
        int i = 0;
        while (i < text.Length)
        {
            // An unpaired surrogate is measured as U+FFFD, and the step of at least one char keeps
            // the loop advancing.
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(used, 1);
            if (rune.Value is '\n' or '\r')
            {
                // Forgetting the glyph stops kerning between characters on either side of a break.
                previousGlyph = -1;
                continue;
            }
            var glyph = face.Glyph(rune.Value);
            if (previousGlyph >= 0)
                units += face.Kern(previousGlyph, glyph.Index);
            units += glyph.Advance;
            previousGlyph = glyph.Index;
        }
        return units * (size / face.UnitHeight);
    }

    private Face FaceOf(FontAsset font)
    {
        ArgumentNullException.ThrowIfNull(font);
        // Threads racing on a new font may each build a Face, but all get the one that was stored.
        // The weak key lets a Face go with its font.
        return faces.GetValue(font, static f => new Face(f));
    }

    private sealed unsafe class Face
    {
        private readonly Lock gate = new();
        private readonly StbTrueType.stbtt_fontinfo info;
        private readonly Dictionary<int, (int Index, int Advance)> glyphs = [];
        private readonly Dictionary<long, int> kerning = [];
        private readonly bool hasKerning;

        public Face(FontAsset font)
        {
            info = StbTrueType.CreateFont(font.Data, 0)
                ?? throw new ArgumentException($"font '{font.Name}' is not a TrueType font", nameof(font));
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
            Ascent = ascent;
            Descent = descent;
            LineGap = lineGap;
            // At least 1, since both public methods divide by it.
            UnitHeight = Math.Max(1, ascent - descent);
            UnitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
            // Both are table offsets, zero when absent; a font with neither skips the lock and the
            // lookup.
            hasKerning = info.kern != 0 || info.gpos != 0;
        }

        public int Ascent { get; }
        public int Descent { get; }
        public int LineGap { get; }
        public int UnitHeight { get; }
        public float UnitsPerEm { get; }

        public (int Index, int Advance) Glyph(int codepoint)
        {
            lock (gate)
                return GlyphLocked(codepoint);
        }

        public int Kern(int first, int second)
        {
            if (!hasKerning)
                return 0;
            lock (gate)
                return KernLocked(first, second);
        }

        private (int Index, int Advance) GlyphLocked(int codepoint)
        {
            if (glyphs.TryGetValue(codepoint, out var g))
                return g;
            // A character the font lacks gets glyph 0, whose advance is cached and counted like
            // any other.
            int index = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
            int advance, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(info, index, &advance, &bearing);
            g = (index, advance);
            glyphs[codepoint] = g;
            return g;
        }

        private int KernLocked(int first, int second)
        {
            // Packs the ordered pair: (3, 5) becomes 3 * 2^32 + 5, distinct from (5, 3).
            long key = ((long)first << 32) | (uint)second;
            if (kerning.TryGetValue(key, out int k))
                return k;
            k = StbTrueType.stbtt_GetGlyphKernAdvance(info, first, second);
            kerning[key] = k;
            return k;
        }
    }
}
