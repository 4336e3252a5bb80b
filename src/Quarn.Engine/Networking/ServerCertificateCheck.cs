using System.Security.Cryptography.X509Certificates;

namespace QuarnEngine.Networking;

/// <summary>
/// A further check of a server certificate that the platform's standard validation has already accepted (chain to
/// a trusted root, validity period, host name). Return false to reject the connection. It can only restrict: it is
/// never asked about a certificate that standard validation rejected.
/// </summary>
/// <param name="hostName">The host name the client connected to.</param>
/// <param name="certificate">The server's certificate.</param>
/// <param name="chain">The chain that standard validation built for it.</param>
public delegate bool ServerCertificateCheck(string hostName, X509Certificate2 certificate, X509Chain chain);
