/*
 * Records lifecycle calls and one named message as text, in the order they arrive, so that tests
 * can compare whole sequences.
 */
using QuarnEngine;

namespace QuarnEngine.Tests.Runtime;

/// <summary>A behaviour that writes every lifecycle call into a shared list.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Settable, so a test can hand in its own list and see these calls interleaved with its other
    /// entries.
    /// </summary>
    public List<string> Calls { get; set; } = [];
    public string Tag { get; set; } = "";

    /// <summary>
    /// With the tag "a" an entry reads "a.Update"; with an empty tag just "Update".
    /// </summary>
    private void Add(string what) => Calls.Add(Tag.Length > 0 ? $"{Tag}.{what}" : what);

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void Start() => Add("Start");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnGui() => Add("OnGui");
    protected internal override void OnPause(bool paused) => Add($"OnPause({paused})");
    protected internal override void OnFocus(bool focused) => Add($"OnFocus({focused})");
    protected internal override void OnQuit() => Add("OnQuit");
    protected internal override void OnDestroy() => Add("OnDestroy");

    /// <summary>
    /// Reached by its name through SendMessage, so renaming it breaks that test without a compile
    /// error.
    /// </summary>
    public void OnNativeMessage(string value) => Add($"Message({value})");
}
