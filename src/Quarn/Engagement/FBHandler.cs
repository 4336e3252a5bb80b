namespace Game;

/// <summary>The game's social-network flow; no operation can be running until the social service exists.</summary>
public class FBHandler
{

    public void Init(Main inMain) => ArgumentNullException.ThrowIfNull(inMain);

    public bool IsProcessingFB() => false;
}
