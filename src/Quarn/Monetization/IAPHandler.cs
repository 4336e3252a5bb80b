namespace Game;

/// <summary>The game's store flow; no purchase can be in progress until the store service exists.</summary>
public class IAPHandler
{

    public void Init(Main inMain) => ArgumentNullException.ThrowIfNull(inMain);

    public void Update(float dtSec)
    {
    }

    /// <summary>Called after a successful sign-in to the platform's game services.</summary>
    public void InitIAP()
    {
    }

    public bool IsProcessingIAP() => false;
}
