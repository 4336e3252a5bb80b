namespace QuarnEngine.Tweening;

/// <summary>
/// The identity of a pooled tween, which <see cref="Tween"/> handles refer to by id (so a recycled one is not touched
/// through an old handle), and its completion callback. What an update reads is in the runner's slot array.
/// </summary>
internal sealed class TweenState
{
    public int Id;
    public bool Running;
    public TweenRunner? Runner;
    public int Slot = -1;
    public Action? Completed;
}
