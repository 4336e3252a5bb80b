namespace QuarnFramework.Monetization;

/// <summary>The transaction ids already settled, in order; saved as JSON under "receivedTransactions".</summary>
public class ReceivedTransactions
{
    public List<string> data = [];
}
