using Microsoft.Extensions.Configuration;
using QuarnEngine;
using QuarnEngine.Networking;

namespace QuarnApp;

/// <summary>
/// <c>Network:TrustedCA</c>: a PEM or DER file of the certificate authority that issued a studio backend's
/// certificate, trusted by the game's HTTP clients beside the system's authorities.
/// </summary>
internal static class NetworkTrust
{
    public const string Setting = "Network:TrustedCA";

    public static void Apply(IConfiguration settings)
    {
        var path = settings[Setting];
        if (string.IsNullOrWhiteSpace(path))
            return;
        path = Path.GetFullPath(path);
        try
        {
            ServerTrust.TrustAuthoritiesFrom(path);
        }
        catch (InvalidDataException e)
        {
            throw new StartRefusedException($"{Setting}: {e.Message}", e);
        }
        Log.Info($"Trusting the certificate authorities of {path} beside the system's");
    }
}
