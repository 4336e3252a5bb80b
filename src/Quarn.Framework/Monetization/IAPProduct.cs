namespace QuarnFramework.Monetization;

/// <summary>One product to register with the store.</summary>
public readonly struct IAPProduct
{
    public readonly string name;
    public readonly ProductType type;

    public IAPProduct(string Name, ProductType inType)
    {
        name = Name ?? "";
        type = inType;
    }
}
