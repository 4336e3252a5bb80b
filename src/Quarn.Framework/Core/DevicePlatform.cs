namespace QuarnFramework.Config;

/// <summary>The kinds of player the tablet check tells apart.</summary>
internal enum DevicePlatform
{
    Other,
    Android,
    IPhone,
}
