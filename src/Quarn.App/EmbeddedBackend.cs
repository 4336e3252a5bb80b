using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace QuarnApp;

/// <summary>The embedded development backend's socket, bound before the server starts, and its start failure line.</summary>
public static class EmbeddedBackend
{
    /// <summary>
    /// A socket listening on a free port of <paramref name="host"/> ("localhost" is 127.0.0.1), or null when the
    /// host is not an IP address or cannot be bound: the server then binds itself and says why it could not.
    /// </summary>
    public static Socket? TryBind(string host)
    {
        if (!IPAddress.TryParse(host == "localhost" ? "127.0.0.1" : host, out var address))
            return null;
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, 0));
            socket.Listen(512);
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>The base address ("http://127.0.0.1:port") of a bound socket.</summary>
    public static string Address(Socket socket)
    {
        var end = (IPEndPoint)socket.LocalEndPoint!;
        string host = end.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{end.Address}]" : end.Address.ToString();
        return "http://" + host + ":" + end.Port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The one line a failed start of the backend is told in.</summary>
    public static string StartFailure(Exception e) =>
        $"{AppOptions.Name}: the embedded development backend could not start: {e.Message.TrimEnd('.')}; "
        + "check DevServer:DataDir (or --data-dir), or name a running backend with --backend URL";
}
