/*
 * Draws the UI sprites as signed-distance shapes and packs them into one sheet, and paints the two
 * marks and the backdrop as pictures of their own. Each sprite is a table entry with its size, its
 * border and a callback that paints it at a given corner. WriteAtlas first finds a place for each
 * sprite, creates the canvas once the height is known, then runs the callbacks and writes the
 * sheet together with a JSON list of names and rectangles. The methods share only the table, which
 * they do not change, so they can be called in any order.
 */
using System.Text.Json.Nodes;

namespace QuarnContentGenerator;

/// <summary>The sprites of the UI, packed into one atlas image with its atlas file, and the splash artwork.</summary>
internal static class Art
{
    /// <summary>
    /// Draw gets the top-left pixel of the sprite's cell in the sheet, so a callback has to add x
    /// and y to its coordinates and pass the cell as the window of Fill; the window keeps a shape
    /// that reaches too far from painting over a neighbour. Border is in pixels, and 0 means the
    /// atlas entry gets none.
    /// </summary>
    private sealed record SpriteArt(string Name, int Width, int Height, float Border, Action<Canvas, int, int> Draw);

    /// <summary>White shapes are tinted by the image colour in the templates; icons carry their own colours.</summary>
    private static readonly SpriteArt[] sprites =
    [
        new("RoundRect", 64, 64, 22, (c, x, y) => c.Fill(Shape.RoundRect(x + 1, y + 1, 62, 62, 18), Rgba.White, x, y, 64, 64)),
        new("Pill", 96, 56, 27, (c, x, y) => c.Fill(Shape.RoundRect(x + 1, y + 1, 94, 54, 27), Rgba.White, x, y, 96, 56)),
        new("Circle", 64, 64, 0, (c, x, y) => c.Fill(Shape.Circle(x + 32, y + 32, 31), Rgba.White, x, y, 64, 64)),
        new("Square", 8, 8, 2, (c, x, y) => c.Fill((_, _) => -1, Rgba.White, x, y, 8, 8)),
        new("IconClose", 48, 48, 0, (c, x, y) =>
            c.Fill(Shape.Union(Shape.Line(x + 14, y + 14, x + 34, y + 34, 6), Shape.Line(x + 34, y + 14, x + 14, y + 34, 6)), Rgba.White, x, y, 48, 48)),
        new("IconCheck", 48, 48, 0, (c, x, y) =>
            c.Fill(Shape.Union(Shape.Line(x + 11, y + 25, x + 20, y + 34, 6), Shape.Line(x + 20, y + 34, x + 37, y + 15, 6)), Rgba.White, x, y, 48, 48)),
        new("IconPlay", 48, 48, 0, (c, x, y) =>
            c.Fill(Shape.Polygon((x + 16, y + 11), (x + 37, y + 24), (x + 16, y + 37)), Rgba.White, x, y, 48, 48)),
        new("IconClock", 48, 48, 0, (c, x, y) =>
            c.Fill(Shape.Union(Shape.Ring(x + 24, y + 24, 17, 5), Shape.Line(x + 24, y + 24, x + 24, y + 14, 4), Shape.Line(x + 24, y + 24, x + 31, y + 28, 4)), Rgba.White, x, y, 48, 48)),
        // the settings gear: eight teeth around a ring
        new("IconGear", 48, 48, 0, (c, x, y) =>
        {
            // The teeth stand 45 degrees apart. Each starts at radius 12, inside the disc of
            // radius 14, so no gap shows at its root, and its round end reaches 19 + 3.5 = 22.5,
            // which stays inside the 24 pixels from the centre to the cell's edge.
            var teeth = Enumerable.Range(0, 8).Select(i =>
            {
                float angle = i * MathF.PI / 4;
                return Shape.Line(x + 24 + 12 * MathF.Cos(angle), y + 24 + 12 * MathF.Sin(angle), x + 24 + 19 * MathF.Cos(angle), y + 24 + 19 * MathF.Sin(angle), 7);
            });
            // The hole is cut after the union, so it goes through the disc and the teeth alike.
            c.Fill(Shape.Subtract(Shape.Union([Shape.Circle(x + 24, y + 24, 14), .. teeth]), Shape.Circle(x + 24, y + 24, 6)), Rgba.White, x, y, 48, 48);
        }),
        new("IconWifiOff", 112, 112, 0, (c, x, y) =>
        {
            // Each arc is a full ring minus a box that covers everything in the cell below y + 78,
            // the rings' centre line, which leaves the upper half. The outer one reaches 48 + 4.5
            // = 52.5 pixels to each side of x + 56, so it just fits the 112-pixel cell.
            var arcs = Shape.Union(
                Shape.Subtract(Shape.Ring(x + 56, y + 78, 48, 9), Shape.Polygon((x + 0, y + 78), (x + 112, y + 78), (x + 112, y + 112), (x + 0, y + 112))),
                Shape.Subtract(Shape.Ring(x + 56, y + 78, 30, 9), Shape.Polygon((x + 0, y + 78), (x + 112, y + 78), (x + 112, y + 112), (x + 0, y + 112))),
                Shape.Circle(x + 56, y + 80, 8));
            c.Fill(arcs, Rgba.Hex(Palette.Mist), x, y, 112, 112);
            // Painted after the arcs so that the stroke crosses over them.
            c.Fill(Shape.Line(x + 22, y + 18, x + 90, y + 96, 9), Rgba.Hex(Palette.Coral), x, y, 112, 112);
        }),
        new("IconShield", 112, 112, 0, (c, x, y) =>
        {
            // The band is joined to the polygon to fill out the sloping shoulders; both span x +
            // 16 to x + 96, so the sides stay flush.
            var shield = Shape.Union(
                Shape.Polygon((x + 56, y + 10), (x + 96, y + 26), (x + 96, y + 56), (x + 56, y + 102), (x + 16, y + 56), (x + 16, y + 26)),
                Shape.RoundRect(x + 16, y + 24, 80, 36, 6));
            c.Fill(shield, Rgba.Hex(Palette.Teal), x, y, 112, 112);
            c.Fill(Shape.Union(Shape.Line(x + 38, y + 56, x + 51, y + 69, 8), Shape.Line(x + 51, y + 69, x + 76, y + 42, 8)), Rgba.White, x, y, 112, 112);
        }),
        new("IconCoin", 96, 96, 0, (c, x, y) =>
        {
            // The dark disc sits 4 pixels lower than the amber one painted over it, so only a
            // crescent of it stays visible as the coin's lower rim. The order of these fills
            // matters.
            c.Fill(Shape.Circle(x + 48, y + 50, 44), Rgba.Hex(Palette.AmberDark), x, y, 96, 96);
            c.Fill(Shape.Circle(x + 48, y + 46, 44), Rgba.Hex(Palette.Amber), x, y, 96, 96);
            c.Fill(Shape.Ring(x + 48, y + 46, 32, 5), Rgba.Hex("#FFD36B"), x, y, 96, 96);
            c.Fill(Shape.RoundRect(x + 42, y + 26, 12, 40, 6), Rgba.Hex("#FFF1C9"), x, y, 96, 96);
        }),
        // the gem: a cut stone, a lighter table over a darker pavilion
        new("IconGem", 48, 48, 0, (c, x, y) =>
        {
            c.Fill(Shape.Polygon((x + 14, y + 8), (x + 34, y + 8), (x + 44, y + 19), (x + 24, y + 42), (x + 4, y + 19)), Rgba.Hex("#2BB3E8"), x, y, 48, 48);
            c.Fill(Shape.Polygon((x + 4, y + 19), (x + 44, y + 19), (x + 24, y + 42)), Rgba.Hex("#1583C2"), x, y, 48, 48);
            c.Fill(Shape.Polygon((x + 17, y + 11), (x + 31, y + 11), (x + 35, y + 17), (x + 13, y + 17)), Rgba.Hex("#B8ECFF"), x, y, 48, 48);
        }),
        new("Knob", 48, 48, 0, (c, x, y) =>
        {
            // A black disc with alpha 0x33 (51 / 255 = 0.2) lies 2 pixels below the white one and
            // shows past its lower edge as a soft shadow.
            c.Fill(Shape.Circle(x + 24, y + 26, 20), Rgba.Hex("#00000033"), x, y, 48, 48);
            c.Fill(Shape.Circle(x + 24, y + 24, 20), Rgba.White, x, y, 48, 48);
        }),
        new("Bar", 48, 24, 11, (c, x, y) => c.Fill(Shape.RoundRect(x + 1, y + 1, 46, 22, 11), Rgba.White, x, y, 48, 24)),
    ];

    /// <summary>Packs the sprites in rows (tallest first, then by name, so the layout never changes) and writes the image and the atlas file.</summary>
    public static void WriteAtlas(string folder, string atlasName, string textureName)
    {
        const int width = 256;
        var order = sprites.OrderByDescending(static s => s.Height).ThenBy(static s => s.Name, StringComparer.Ordinal).ToList();
        var places = new Dictionary<string, (int X, int Y)>();
        int x = 0, y = 0, row = 0;
        foreach (var s in order)
        {
            // Each sprite takes its size plus 2 pixels, one clear pixel on each side, so
            // neighbours do not bleed into each other. Coin would need 228 + 98 = 326 pixels after
            // the two 112-pixel icons, so it starts a new row at y = 112 + 2 = 114. A sprite may
            // be at most 254 wide, as a new row cannot make more room.
            if (x + s.Width + 2 > width)
            {
                x = 0;
                y += row + 2;
                row = 0;
            }
            places[s.Name] = (x + 1, y + 1);
            x += s.Width + 2;
            row = Math.Max(row, s.Height);
        }
        // The height is the smallest power of two that holds all rows: with this table the last
        // row starts at 320 and is 8 high, so 330 pixels are needed and the sheet becomes 512
        // high.
        int height = 1;
        while (height < y + row + 2)
            height *= 2;
        var canvas = new Canvas(width, height);
        var list = new JsonArray();
        // The list follows the names rather than the packing order, and since the cells do not
        // overlap, the order of drawing does not change the picture.
        foreach (var s in sprites.OrderBy(static s => s.Name, StringComparer.Ordinal))
        {
            var (px, py) = places[s.Name];
            s.Draw(canvas, px, py);
            // The rectangle is the bare cell in pixels from the top-left of the sheet, without the
            // clear margin.
            var entry = new JsonObject { ["name"] = s.Name, ["rect"] = new JsonArray(px, py, s.Width, s.Height) };
            if (s.Border > 0)
                entry["border"] = new JsonArray(s.Border, s.Border, s.Border, s.Border);
            list.Add(entry);
        }
        canvas.Save(Path.Combine(folder, textureName + ".png"));
        Output.Json(Path.Combine(folder, atlasName + ".atlas.json"), new JsonObject { ["texture"] = textureName, ["sprites"] = list });
    }

    /// <summary>The studio page: a rounded mark with a stylised Q.</summary>
    public static void WriteStudioMark(string path)
    {
        var c = new Canvas(256, 256);
        c.Fill(Shape.RoundRect(8, 8, 240, 240, 56), Rgba.Hex(Palette.Teal));
        c.Fill(Shape.Ring(128, 120, 62, 26), Rgba.White);
        // The tail starts inside the ring's hole and runs across the ring to the outside. Its
        // round start ends about 21 pixels from the centre, just clear of the dot of radius 18.
        c.Fill(Shape.Line(150, 146, 196, 196, 26), Rgba.White);
        c.Fill(Shape.Circle(128, 120, 18), Rgba.Hex(Palette.Amber));
        c.Save(path);
    }

    /// <summary>The game page: a skyline of three towers on a coin.</summary>
    public static void WriteGameMark(string path)
    {
        var c = new Canvas(320, 320);
        c.Fill(Shape.Circle(160, 168, 148), Rgba.Hex(Palette.AmberDark));
        c.Fill(Shape.Circle(160, 160, 148), Rgba.Hex(Palette.Amber));
        c.Fill(Shape.Ring(160, 160, 124, 8), Rgba.Hex("#FFD36B"));
        // The three towers differ in height but share one base line: 150 + 110, 92 + 168 and 126 +
        // 134 all give 260.
        c.Fill(Shape.RoundRect(78, 150, 50, 110, 6), Rgba.Hex(Palette.Night));
        c.Fill(Shape.RoundRect(136, 92, 50, 168, 6), Rgba.Hex(Palette.NightLight));
        c.Fill(Shape.RoundRect(194, 126, 50, 134, 6), Rgba.Hex(Palette.Night));
        // One loop lights all towers: six rows of windows in the middle one, and the conditions
        // stop the right one after four and the left one after three. A change to a tower's height
        // needs its limit here checked too.
        for (int row = 0; row < 6; row++)
        {
            for (int col = 0; col < 2; col++)
            {
                c.Fill(Shape.RoundRect(146 + col * 18, 108 + row * 22, 12, 12, 2), Rgba.Hex("#FFE9A8"));
                if (row < 4)
                    c.Fill(Shape.RoundRect(204 + col * 18, 142 + row * 26, 12, 12, 2), Rgba.Hex("#FFE9A8"));
                if (row < 3)
                    c.Fill(Shape.RoundRect(88 + col * 18, 166 + row * 26, 12, 12, 2), Rgba.Hex("#FFE9A8"));
            }
        }
        c.Save(path);
    }

    /// <summary>A full-screen backdrop texture: a soft navy blend (stretched by the UI).</summary>
    public static void WriteBackdrop(string path)
    {
        // The colour changes only from row to row, so a few columns are enough.
        var c = new Canvas(16, 128);
        c.Gradient(Rgba.Hex(Palette.NightLight), Rgba.Hex(Palette.Night));
        c.Save(path);
    }
}
