/*
 * Keeps pause, focus and quit calls as text in the order they arrive, counts updates, and asks the
 * application to quit from Update once a test's condition holds.
 */
namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>Writes down the lifecycle calls it gets.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Calls { get; } = [];

    public int Updates { get; private set; }

    public Func<bool>? QuitWhen { get; init; }

    protected override void Update()
    {
        Updates++;
        if (QuitWhen?.Invoke() == true)
            Application.Quit();
    }

    protected override void OnPause(bool paused) => Calls.Add($"pause {paused}");

    protected override void OnFocus(bool focused) => Calls.Add($"focus {focused}");

    protected override void OnQuit() => Calls.Add("quit");
}
