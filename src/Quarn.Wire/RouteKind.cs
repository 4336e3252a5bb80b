namespace QuarnWire;

/// <summary>Who may call a route of the development backend.</summary>
public enum RouteKind
{
    /// <summary>The game's services and the stand-ins' calls: the "x-api-key" is checked, then the body.</summary>
    Service,

    /// <summary>A studio tool's call under "/admin": the key is checked.</summary>
    Admin,

    /// <summary>Open to anyone: pages, files and pictures that a browser or a player's link asks for.</summary>
    Open,
}
