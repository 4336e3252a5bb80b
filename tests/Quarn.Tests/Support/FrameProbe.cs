using QuarnEngine;

namespace QuarnTests.Support;

/// <summary>Writes "update" and "gui" into a shared list, to see where in a frame something else happened.</summary>
public sealed class FrameProbe : Behaviour
{
    public List<string> Events { get; set; } = [];

    protected override void Update() => Events.Add("update");

    protected override void OnGui() => Events.Add("gui");
}
