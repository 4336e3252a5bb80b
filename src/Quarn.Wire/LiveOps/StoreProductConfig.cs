namespace QuarnWire.LiveOps;

/// <summary>One product configuration of the store configuration, in the order and names the client reads.</summary>
public class StoreProductConfig
{
    public string iapType = "";
    public string defaultId = "";
    public string discountId = "";
    public string tolvikIapType = "";
    public int amount;
    public int amount2;
    public int amount3;
    public int extraPercentage;
    public bool isDiscount;
    public bool isLiveOps;
    public string saleTag = "";
}
