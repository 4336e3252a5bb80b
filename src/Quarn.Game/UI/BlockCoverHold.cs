using QuarnEngine;

namespace Game;

/// <summary>
/// The block cover one animating panel or popup holds: raised once, given back once, also when the panel or popup is
/// destroyed mid-animation (or every tap would stay swallowed).
/// </summary>
internal sealed class BlockCoverHold
{
    private bool held;

    public void Raise(UIManager manager)
    {
        if (held)
            return;
        manager.ShowBlockCover(true);
        held = true;
    }

    public void Lower(UIManager? manager)
    {
        if (!held)
            return;
        held = false;
        manager?.ShowBlockCover(false);
    }

    /// <summary>Runs an animation's finish callback; one that throws is logged, so the animation still ends.</summary>
    public static void Finish(Action? callback, string what)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"animation callback of {what}");
        }
    }
}
