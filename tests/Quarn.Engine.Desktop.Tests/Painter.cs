using QuarnEngine.UI;

namespace QuarnEngine.Desktop.Tests;

/// <summary>Adds commands to the GUI section of the draw list every frame, for drawing tests below the UI toolkit.</summary>
internal sealed class Painter : Behaviour
{
    public Action<QuarnEngine.Rendering.DrawList>? Paint { get; set; }

    protected override void OnGui() => Paint?.Invoke(UiSystem.Current!.DrawList);
}
