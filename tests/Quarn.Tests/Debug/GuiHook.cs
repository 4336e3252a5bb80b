using QuarnEngine;

namespace QuarnTests.Debug;

/// <summary>Runs an action inside the GUI pass, where immediate-mode drawing is allowed.</summary>
public sealed class GuiHook : Behaviour
{
    public Action? OnGuiPass { get; set; }

    protected override void OnGui() => OnGuiPass?.Invoke();
}
