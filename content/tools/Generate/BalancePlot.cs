using System.Text.Json;
using Game;

namespace QuarnContentGenerator;

/// <summary>
/// Draws the balance curve: the shipped balance played through the game's rules by its balance model for three
/// hours, income per second on a logarithmic scale: the steady player (white, with a tick under the curve for every
/// unlock (teal), milestone (amber) and prestige reset (violet)) and the player who checks in once a minute and lets
/// the managers buy (coral).
/// </summary>
internal static class BalancePlot
{
    public const int Seconds = 3 * 3600;
    private const int Width = 900, Height = 420, Left = 40, Right = 16, Top = 16, Bottom = 40;

    public static BalanceModel Play(string content, BalanceModel.Player player)
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        var buildings = JsonSerializer.Deserialize<BuildingData[]>(File.ReadAllText(Path.Combine(content, "bundles", "db", "Building.json")), options)!;
        var balance = JsonSerializer.Deserialize<BalanceData>(File.ReadAllText(Path.Combine(content, "bundles", "db", "Balance.json")), options)!;
        return new BalanceModel(buildings, balance, IdleEconomy.STARTING_MONEY, player).Run(Seconds, 10);
    }

    public static void Write(string content, string path)
    {
        var model = Play(content, BalanceModel.Player.Steady);
        var idle = Play(content, BalanceModel.Player.CheckingIn);
        var c = new Canvas(Width, Height);
        c.Gradient(Rgba.Hex(Palette.Night), Rgba.Hex(Palette.Night));
        float plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        double maxLog = Math.Ceiling(model.Samples.Concat(idle.Samples).Max(s => Math.Log10(Math.Max(1, s.Income))) / 3) * 3;
        float X(double seconds) => Left + (float)(seconds / Seconds * plotW);
        float Y(double income) => Top + plotH - (float)(Math.Log10(Math.Max(1, income)) / maxLog * plotH);
        var grid = Rgba.Hex(Palette.NightLight);
        // a line every 30 minutes and every factor of a thousand
        for (int m = 0; m <= 180; m += 30)
            c.Fill(Shape.Line(X(m * 60), Top, X(m * 60), Top + plotH, 1.5f), grid);
        for (double l = 0; l <= maxLog; l += 3)
            c.Fill(Shape.Line(Left, Y(Math.Pow(10, l)), Left + plotW, Y(Math.Pow(10, l)), 1.5f), grid);
        foreach (var e in model.Moments)
        {
            var (color, row) = e.Kind switch
            {
                BalanceModel.EventKind.Unlock => (Palette.Teal, 0),
                BalanceModel.EventKind.Milestone => (Palette.Amber, 1),
                _ => (Palette.Violet, 2),
            };
            float x = X(e.Seconds), y = Top + plotH + 6 + row * 11;
            c.Fill(Shape.Line(x, y, x, y + 8, 2), Rgba.Hex(color), (int)x - 3, (int)y - 2, 7, 13);
        }
        void Curve(BalanceModel played, string color)
        {
            var line = Rgba.Hex(color);
            for (int i = 1; i < played.Samples.Count; i++)
            {
                var (a, b) = (played.Samples[i - 1], played.Samples[i]);
                float ax = X(a.Seconds), ay = Y(a.Income), bx = X(b.Seconds), by = Y(b.Income);
                int x0 = (int)Math.Min(ax, bx) - 3, y0 = (int)Math.Min(ay, by) - 3;
                c.Fill(Shape.Line(ax, ay, bx, by, 2.5f), line, Math.Max(0, x0), Math.Max(0, y0),
                    Math.Min(Width - Math.Max(0, x0), (int)Math.Abs(bx - ax) + 7), Math.Min(Height - Math.Max(0, y0), (int)Math.Abs(by - ay) + 7));
            }
        }
        Curve(idle, Palette.Coral);
        Curve(model, Palette.Card);
        c.Save(path);
        Console.WriteLine($"balance curve: {model.Moments.Count} moments, income {model.Samples[^1].Income:E2}/s at 3 h "
            + $"({idle.Samples[^1].Income:E2}/s checking in), top line 1e{maxLog}");
    }
}
