namespace QuarnApp;

/// <summary>What the app answers when the privacy consent panels open (<c>--consent</c>).</summary>
public enum ConsentChoice
{
    /// <summary>Leave the choice to the player; with no window, say how to give it.</summary>
    Ask,

    /// <summary>Accept, as the panels' Accept button does.</summary>
    Accept,

    /// <summary>Turn every switch off and confirm, as a player who declines everything does.</summary>
    Decline,
}
