using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnFramework.Debug;

namespace QuarnTests.Debug;

/// <summary>A headless world with the debug menu built and its overlays drawn on every GUI pass.</summary>
public sealed class MenuScene : IDisposable
{
    public MenuScene()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 450, ScreenHeight = 800 });
        Menu = DebugManager.Instance;
        Menu.Init();
        Hook = new SceneObject("Gui").AddComponent<GuiHook>();
        Hook.OnGuiPass = Menu.OnGUI;
        Host.StepFrame();
    }

    public HeadlessHost Host { get; }

    public DebugManager Menu { get; }

    public GuiHook Hook { get; }

    public RectTransform Find(string name) =>
        Menu.canvas!.SceneObject.FindDeep(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no {name} in the menu");

    public void Click(string buttonName) => Find(buttonName).SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>The texts drawn by the GUI pass of the last frame.</summary>
    public List<string> GuiTexts()
    {
        var list = UiSystem.Current!.DrawList;
        var texts = new List<string>();
        for (int i = list.GuiStart; i < list.Count; i++)
            if (list[i].Kind == DrawCommandKind.Text)
                texts.Add(list[i].Text!);
        return texts;
    }

    public void Dispose() => Host.Dispose();
}
