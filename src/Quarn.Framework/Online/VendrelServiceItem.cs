namespace QuarnFramework.Online;

/// <summary>One row of the service table: the service's path under the backend address.</summary>
public class VendrelServiceItem
{
    public string name = "";
}
