namespace QuarnSamples.Gallery;

/// <summary>Closes what it sits on when the back button (Escape) goes down; runs only while its object is shown.</summary>
internal sealed class BackButtonCloser : Behaviour
{
    public Action? Close { get; set; }

    protected override void Update()
    {
        if (Input.BackButtonPressed)
            Close?.Invoke();
    }
}
