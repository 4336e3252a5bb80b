using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnFramework.Utilities;

public static partial class Util
{
    /// <summary>
    /// A new root canvas named <paramref name="Name"/> over the screen, sorting order 10, scaled with the screen
    /// size against 600 × 600, width and height weighed equally. The engine's canvases take pointer events
    /// themselves, so nothing more is needed for the canvas's graphics to be hit.
    /// </summary>
    public static Canvas CreateCanvas(string Name)
    {
        var root = new SceneObject(Name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.ReferenceResolution = new Vector2(600, 600);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// Makes sure the scene has a UI event system. The engine's event system belongs to the world's UI (it reads
    /// the pointer, the touch and the keys itself); when the world has none yet, the UI is installed on it.
    /// </summary>
    public static void CreateDefaultEventSystem()
    {
        if (EventSystem.Current != null)
            return;
        var world = World.Current ?? throw new InvalidOperationException("No world is running; create a host first");
        UiSystem.Install(world);
    }
}
