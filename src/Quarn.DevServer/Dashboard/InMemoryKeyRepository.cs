using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace QuarnDevServer.Dashboard;

/// <summary>Keeps the keys that sign dashboard sessions and anti-forgery tokens in this process only.</summary>
internal sealed class InMemoryKeyRepository : IXmlRepository
{
    private readonly Lock gate = new();
    private readonly List<XElement> keys = [];

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        lock (gate)
            return keys.Select(k => new XElement(k)).ToArray();
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        lock (gate)
            keys.Add(new XElement(element));
    }
}
