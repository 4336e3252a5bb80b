namespace QuarnPlatform.Desktop.Device;

/// <summary>Shows the device plugin's alerts and notices to the player. Called on the main thread.</summary>
public interface IAlertPresenter
{
    /// <summary>Shows a modal alert above the game; <paramref name="dismissed"/> runs once when the player closes it.</summary>
    void ShowAlert(string title, string message, Action dismissed);

    /// <summary>Shows a passing notice (a fired local notification); <paramref name="opened"/> runs when the player opens it.</summary>
    void ShowNotice(string title, string message, Action opened);

    /// <summary>Closes the topmost alert, as the back button does; false when none is open.</summary>
    bool DismissTop();
}
