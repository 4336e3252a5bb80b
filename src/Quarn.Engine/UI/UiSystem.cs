using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>
/// The UI of one world: its canvases, the event system that sends them pointer events at
/// <see cref="FrameStage.Input"/>, layout and the <see cref="DrawList"/> built at <see cref="FrameStage.Render"/>,
/// and the GUI section filled during the GUI pass. Installed on a world by <see cref="Install"/>, which creating
/// a <see cref="Canvas"/> (or a scroll view) does on its own; hosts call it at start-up.
/// </summary>
public sealed partial class UiSystem
{
    private UiSystem(World world)
    {
        World = world;
        world.AddSystem(FrameStage.Input, DispatchInput);
        world.AddSystem(FrameStage.Render, Render);
        world.AddSystem(FrameStage.GuiBegin, BeginGui);
        world.AddSystem(FrameStage.GuiEnd, EndGui);
    }

    /// <summary>The world it serves.</summary>
    public World World { get; }

    /// <summary>What to draw; complete after each <see cref="World.Frame"/>.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The UI of the running world, or null when none was installed on it.</summary>
    public static UiSystem? Current => World.Current?.Ui;

    /// <summary>Installs the UI on <paramref name="world"/> (once; later calls return the same system).</summary>
    public static UiSystem Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Ui ??= new UiSystem(world);
    }

    internal bool InGui { get; private set; }

    private readonly List<TextBlock> guiBlocks = [];
    private int guiBlocksUsed;

    private void BeginGui()
    {
        DrawList.BeginGui();
        InGui = true;
        guiBlocksUsed = 0;
    }

    private void EndGui() => InGui = false;

    /// <summary>The text cache of the next GUI label of this frame; the n-th label of a frame reuses the n-th cache.</summary>
    internal TextBlock NextGuiBlock()
    {
        if (guiBlocksUsed == guiBlocks.Count)
            guiBlocks.Add(new TextBlock());
        return guiBlocks[guiBlocksUsed++];
    }

    internal static UiSystem ForCurrentWorld() =>
        Install(World.Require());
}
