/*
 * Paints six ad pictures and saves them as 1.png to 6.png. WriteAll pairs each file with two
 * background colours and a mark; Banner and Full paint the background for their format, then call
 * the mark with the canvas, a centre and a size, and save. The marks scale their main measures by
 * that size, so one can be moved to the other format by changing its entry in WriteAll.
 */
namespace QuarnContentGenerator;

/// <summary>
/// The development backend's house-ad creatives, one picture per creative id: two banners (320 x 50) and two
/// interstitials and two rewarded ads (320 x 480), in the template's palette. Their titles are drawn by the ad
/// network over them, so the pictures carry no text.
/// </summary>
internal static class HouseAdArt
{
    public static void WriteAll(string folder)
    {
        Banner(Path.Combine(folder, "1.png"), Palette.Teal, Palette.TealDark, Skyline);
        Banner(Path.Combine(folder, "2.png"), Palette.Amber, Palette.AmberDark, Coin);
        // Towers, Gem and Play repeat background colours given here, so that the mark looks cut
        // from its backdrop; change them in both places.
        Full(Path.Combine(folder, "3.png"), "#1F9D55", "#12683A", Towers);
        Full(Path.Combine(folder, "4.png"), Palette.Coral, "#B63B2F", NoAds);
        Full(Path.Combine(folder, "5.png"), "#605CA8", "#3B3880", Gem);
        Full(Path.Combine(folder, "6.png"), "#D81B60", "#8E1040", Play);
    }

    private static void Banner(string path, string light, string dark, Action<Canvas, float, float, float> mark)
    {
        var c = new Canvas(320, 50);
        c.Gradient(Rgba.Hex(light), Rgba.Hex(dark));
        // Faint circles that shrink towards the right. Where two overlap the white adds up, from
        // 6% to about 11.6% (1 - 0.94 * 0.94). Fill runs over the whole canvas here, so circles
        // reaching past its edge are simply cut off.
        for (int i = 0; i < 6; i++)
            c.Fill(Shape.Circle(250 + i * 18, 25, 30 - i * 3), new Rgba(1, 1, 1, 0.06f));
        mark(c, 296, 25, 18);
        c.Save(path);
    }

    private static void Full(string path, string light, string dark, Action<Canvas, float, float, float> mark)
    {
        var c = new Canvas(320, 480);
        c.Gradient(Rgba.Hex(light), Rgba.Hex(dark));
        // The radii run from 60 to 196 in steps of 34. The disc of radius 96 painted below hides
        // the first ring and most of the second, and the sides of the picture cut the last two.
        for (int ring = 0; ring < 5; ring++)
            c.Fill(Shape.Ring(160, 220, 60 + ring * 34, 10), new Rgba(1, 1, 1, 0.07f));
        // The shadow has to come before the disc: it lies 8 pixels lower, so only its bottom
        // crescent stays visible.
        c.Fill(Shape.Circle(160, 228, 96), new Rgba(0, 0, 0, 0.18f));
        c.Fill(Shape.Circle(160, 220, 96), new Rgba(1, 1, 1, 0.95f));
        mark(c, 160, 220, 70);
        // Three short bars with the middle one brighter; it spans 142 to 178 and so is centred on
        // x = 160.
        for (int i = 0; i < 3; i++)
            c.Fill(Shape.RoundRect(92 + i * 50, 400, 36, 10, 5), new Rgba(1, 1, 1, i == 1 ? 0.9f : 0.4f));
        c.Save(path);
    }

    private static void Skyline(Canvas c, float x, float y, float s)
    {
        var ink = Rgba.Hex(Palette.Night);
        // All three towers end at y + 0.9 s, for a banner at 25 + 16.2 = 41.2. When a top offset
        // changes, the height has to change with it to keep the common base.
        c.Fill(Shape.RoundRect(x - s, y - s * 0.2f, s * 0.55f, s * 1.1f, 2), ink);
        c.Fill(Shape.RoundRect(x - s * 0.35f, y - s * 0.9f, s * 0.6f, s * 1.8f, 2), ink);
        c.Fill(Shape.RoundRect(x + s * 0.35f, y - s * 0.5f, s * 0.55f, s * 1.4f, 2), ink);
    }

    private static void Coin(Canvas c, float x, float y, float s)
    {
        c.Fill(Shape.Circle(x, y + s * 0.08f, s), Rgba.Hex(Palette.AmberDark));
        c.Fill(Shape.Circle(x, y, s), Rgba.Hex("#FFD36B"));
        c.Fill(Shape.Ring(x, y, s * 0.75f, s * 0.12f), Rgba.Hex(Palette.AmberDark));
        c.Fill(Shape.RoundRect(x - s * 0.12f, y - s * 0.45f, s * 0.24f, s * 0.9f, s * 0.12f), Rgba.Hex(Palette.AmberDark));
    }

    private static void Towers(Canvas c, float x, float y, float s)
    {
        var ink = Rgba.Hex("#12683A");
        // The base line is y + 0.7 s for all three: -0.1 + 0.8, -0.7 + 1.4 and -0.35 + 1.05.
        c.Fill(Shape.RoundRect(x - s * 0.8f, y - s * 0.1f, s * 0.45f, s * 0.8f, 4), ink);
        c.Fill(Shape.RoundRect(x - s * 0.25f, y - s * 0.7f, s * 0.5f, s * 1.4f, 4), Rgba.Hex("#1F9D55"));
        c.Fill(Shape.RoundRect(x + s * 0.35f, y - s * 0.35f, s * 0.45f, s * 1.05f, 4), ink);
        // Rows are 0.24 s apart and 0.12 s high, so gaps and windows are equally tall; the last
        // ends at 0.5 s, above the base at 0.7 s.
        for (int row = 0; row < 5; row++)
            c.Fill(Shape.RoundRect(x - s * 0.12f, y - s * 0.58f + row * s * 0.24f, s * 0.24f, s * 0.12f, 2), Rgba.Hex("#FFE9A8"));
    }

    private static void NoAds(Canvas c, float x, float y, float s)
    {
        var coral = Rgba.Hex(Palette.Coral);
        c.Fill(Shape.RoundRect(x - s * 0.7f, y - s * 0.45f, s * 1.4f, s * 0.9f, s * 0.15f), Rgba.Hex(Palette.Ink));
        c.Fill(Shape.RoundRect(x - s * 0.55f, y - s * 0.3f, s * 1.1f, s * 0.6f, s * 0.08f), Rgba.Hex(Palette.Mist));
        c.Fill(Shape.Ring(x, y, s * 0.85f, s * 0.16f), coral);
        // The bar's ends lie 0.6 * 1.414 = 0.85 s from the centre, on the middle of the ring's
        // band, and it has the same thickness, so the two join without a step.
        c.Fill(Shape.Line(x - s * 0.6f, y + s * 0.6f, x + s * 0.6f, y - s * 0.6f, s * 0.16f), coral);
    }

    private static void Gem(Canvas c, float x, float y, float s)
    {
        c.Fill(Shape.Polygon((x - s * 0.7f, y - s * 0.2f), (x - s * 0.35f, y - s * 0.6f), (x + s * 0.35f, y - s * 0.6f), (x + s * 0.7f, y - s * 0.2f), (x, y + s * 0.7f)), Rgba.Hex("#605CA8"));
        c.Fill(Shape.Polygon((x - s * 0.35f, y - s * 0.2f), (x + s * 0.35f, y - s * 0.2f), (x, y + s * 0.55f)), Rgba.Hex("#8F8BD6"));
        c.Fill(Shape.Polygon((x - s * 0.35f, y - s * 0.6f), (x, y - s * 0.2f), (x + s * 0.35f, y - s * 0.6f)), Rgba.Hex("#B9B6EA"));
    }

    private static void Play(Canvas c, float x, float y, float s)
    {
        c.Fill(Shape.Circle(x, y, s * 0.8f), Rgba.Hex("#D81B60"));
        // The triangle reaches further right than left (0.45 s against 0.25 s), which puts its
        // centre of mass almost on the disc's centre.
        c.Fill(Shape.Polygon((x - s * 0.25f, y - s * 0.4f), (x + s * 0.45f, y), (x - s * 0.25f, y + s * 0.4f)), Rgba.White);
    }
}
