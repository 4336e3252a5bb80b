namespace Game;

/// <summary>The template's three products: the currency pack, the ad removal and the subscription.</summary>
public enum IAPType
{
    IAPType1 = 0,
    IAPType2 = 1,
    IAPType3 = 2,
    IAPTypeCount = 3,
}
