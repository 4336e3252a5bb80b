namespace QuarnFramework.Monetization;

/// <summary>The products to register and the billing public key, built once and reused by every initialisation.</summary>
public sealed class StoreConfiguration
{
    private readonly List<IAPProduct> products = [];

    /// <summary>The products in the order they were added.</summary>
    public IReadOnlyList<IAPProduct> Products => products;

    /// <summary>The store's public key (base64 of its SubjectPublicKeyInfo) that purchase signatures are checked against.</summary>
    public string PublicKey { get; set; } = "";

    /// <summary>Adds a product; an id already added is kept once.</summary>
    public StoreConfiguration AddProduct(string id, ProductType type)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (!products.Exists(p => p.name == id))
            products.Add(new IAPProduct(id, type));
        return this;
    }
}
