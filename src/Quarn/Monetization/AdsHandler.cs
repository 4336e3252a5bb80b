namespace Game;

/// <summary>The game's ad flow; no ad can be showing until the ad service exists.</summary>
public class AdsHandler
{

    public void Init(Main inMain) => ArgumentNullException.ThrowIfNull(inMain);

    public void Update(float dtSec)
    {
    }

    /// <summary>Called once when gameplay starts.</summary>
    public void InitAds()
    {
    }

    public bool IsShowingAds() => false;
}
