using System.Globalization;
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace TapGarden;

/// <summary>The game's one screen, built in code with the engine's kit: a title, the count and a button.</summary>
public sealed class TapScreen
{
    /// <summary>The screen's background, which a test can find in the drawn frame.</summary>
    public static readonly Color Background = Color.FromBytes(0x1F, 0x5C, 0x3A);

    private static readonly Color Ink = Color.FromBytes(0xF4, 0xF1, 0xDE);
    private static readonly Color Petal = Color.FromBytes(0xF2, 0xA6, 0x5A);

    private readonly Label count;

    private TapScreen(Label count, Button grow)
    {
        this.count = count;
        GrowButton = grow;
    }

    /// <summary>The button that grows a flower.</summary>
    public Button GrowButton { get; }

    /// <summary>The count as drawn.</summary>
    public string CountText => count.Text;

    /// <summary>Builds the screen on a canvas of its own above the framework's; <paramref name="grow"/> runs on each tap.</summary>
    public static TapScreen Build(Action grow)
    {
        var canvas = UiKit.Canvas("GardenScreen", 1);
        var root = UiKit.Fill(canvas.SceneObject, "Backdrop");
        UiKit.Paint(root, Background);
        UiKit.Text(UiKit.Row(root.SceneObject, "Title", 120, 60, 20, 20), "Tap Garden", 40, Ink, style: TextStyle.Bold);
        var count = UiKit.Text(UiKit.Row(root.SceneObject, "Count", 300, 80, 20, 20), "", 32, Ink);
        var button = UiKit.Button(UiKit.Area(root.SceneObject, "Grow", new Vector2(0.2f, 0.22f), new Vector2(0.8f, 0.32f)),
            "Grow a flower", grow, Petal, Background, 24);
        return new TapScreen(count, button);
    }

    /// <summary>Shows <paramref name="flowers"/> as the count.</summary>
    public void Show(int flowers) =>
        count.Text = flowers == 1 ? "1 flower" : string.Create(CultureInfo.InvariantCulture, $"{flowers} flowers");
}
