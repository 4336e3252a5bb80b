namespace Game;

/// <summary>What a link of the app's own scheme asks for.</summary>
public enum DeepLinkType
{
    NormalURL = 0,
    OpenStore = 1,
    IAP = 2,
}
