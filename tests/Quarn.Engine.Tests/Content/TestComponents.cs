/*
 * Components for template tests to build and inspect. A template names a component type by the
 * string that TestComponents.Register gives to ComponentRegistry, so that call has to come before
 * a template using "Panel" or "Tag" is read. Panel's handlers write to Calls, and its Awake copies
 * two members, which lets a test tell values set before Awake from values set later.
 */
using System.Numerics;
using QuarnEngine.Content;

namespace QuarnEngine.Tests.Content;

public enum Mode
{
    Idle,
    Busy,
}

/// <summary>A behaviour with one member of every kind a template can set, and a record of what Awake saw.</summary>
public sealed class Panel : Behaviour
{
    public string Title = "";
    public int Count;
    public float Speed;
    public bool Flag;
    public Mode Mode;
    public Color Tint = Color.White;
    public Vector2 Offset;
    public SceneObject? Target;
    public Tag? Caption;
    public Tag[] Labels = [];
    public List<SceneObject> Items = [];
    public Sprite? Icon;
    public TextAsset? Data;
    public Action? OnClick;
    public event Action<bool>? Toggled;

    [TemplateField]
    private float hidden = 0;

    public readonly List<string> Calls = [];

    public float Hidden => hidden;

    public string? TitleAtAwake { get; private set; }

    public Tag? CaptionAtAwake { get; private set; }

    public int Limit { get; set; }

    protected internal override void Awake()
    {
        TitleAtAwake = Title;
        CaptionAtAwake = Caption;
    }

    public void Close() => Calls.Add("Close");

    /// <summary>
    /// The argument ends up in the record, so a binding with the argument "shop" leaves "Open shop"
    /// in Calls.
    /// </summary>
    public void Open(string where) => Calls.Add("Open " + where);

    /// <summary>
    /// A bool is formatted with a capital, so true is recorded as "Switch True".
    /// </summary>
    public void SetSwitch(bool on) => Calls.Add("Switch " + on);

    public void RaiseToggled(bool on) => Toggled?.Invoke(on);
}

/// <summary>A plain component holding a text.</summary>
public sealed class Tag : Component
{
    public string Text { get; set; } = "";

    public int Size { get; set; } = 12;
}

/// <summary>A component type no one registers.</summary>
public sealed class Unregistered : Component
{
    public string Text = "";
}

internal static class TestComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<Panel>("Panel");
        ComponentRegistry.Register<Tag>("Tag");
    }
}
