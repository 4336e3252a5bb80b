namespace QuarnFramework.Online;

/// <summary>Kinds of inbox items a game's inbox screen may tell apart; no record member carries it.</summary>
public enum InboxType
{
    None = 0,
    News = 1,
    Gift = 2,
    Polling = 3,
    MessageText = 4,
    MessageImage = 5,
    MessageVideo = 6,
    MessageUrlscheme = 7,
    MessageSurvey = 8,
    Reward = 9,
}
