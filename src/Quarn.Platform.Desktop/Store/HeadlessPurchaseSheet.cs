using QuarnEngine;
using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Store;

/// <summary>
/// The purchase sheet with no window: answers each purchase with <see cref="AutoAnswer"/> on the next frame, or
/// stays open for <see cref="Answer"/> when that is null.
/// </summary>
public sealed class HeadlessPurchaseSheet : IPurchaseSheet
{
    private Action<bool>? open;

    /// <summary>Buy (true), cancel (false), or leave the sheet open (null).</summary>
    public bool? AutoAnswer { get; set; }

    /// <summary>The product shown last.</summary>
    public StoreProduct? Shown { get; private set; }

    /// <inheritdoc />
    public bool IsOpen => open != null;

    /// <inheritdoc />
    public void Show(StoreProduct product, Action<bool> answered)
    {
        Shown = product ?? throw new ArgumentNullException(nameof(product));
        open = answered ?? throw new ArgumentNullException(nameof(answered));
        if (AutoAnswer is bool answer)
            World.Current!.Dispatcher.Post(() => Answer(answer));
    }

    /// <summary>Answers the open sheet; false when none is open.</summary>
    public bool Answer(bool buy)
    {
        var answered = open;
        if (answered == null)
            return false;
        open = null;
        Log.Info($"purchase sheet: {(buy ? "buy" : "cancel")} {Shown?.DefinitionId}");
        answered(buy);
        return true;
    }
}
