namespace Game;

/// <summary>Steps of game time, in seconds.</summary>
public enum TimeUnit
{
    Second = 1,
    Minute = 60,
    Hour = 3600,
    Day = 86400,
}
