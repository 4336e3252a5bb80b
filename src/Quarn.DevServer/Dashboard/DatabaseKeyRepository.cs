using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Dashboard;

/// <summary>
/// Keeps the keys that sign dashboard sessions and anti-forgery tokens in the server's own database, so every
/// instance on that database reads and writes one key ring: a sign-in on one holds on the others. The keys are
/// stored encrypted (<see cref="DashboardKeyEncryptor"/>), never as they are.
/// </summary>
internal sealed class DatabaseKeyRepository(Database database, ServerSettings settings) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements()
    {
        using var db = database.Open();
        return db.Query("SELECT xml FROM dashboard_keys ORDER BY key_id", r => XElement.Parse(r.GetString(0)));
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        using var db = database.Open();
        db.Execute("INSERT INTO dashboard_keys (name, xml, created_at) VALUES ($name, $xml, $at)",
            ("$name", friendlyName), ("$xml", element.ToString(SaveOptions.DisableFormatting)), ("$at", settings.Clock.UnixNow()));
    }
}
