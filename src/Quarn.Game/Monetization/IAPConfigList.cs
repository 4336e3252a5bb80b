namespace Game;

/// <summary>A store configuration as the backend sends it: a list of product records, read through its wrapper.</summary>
public class IAPConfigList
{
    /// <summary>The products.</summary>
    public IAPConfig[] array = [];
}
