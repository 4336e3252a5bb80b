/*
 * Holds the shared list of service paths, the client's table and the development backend's routes
 * to one another. One test posts to each listed path on a backend it starts; the other compares
 * the list with the table Init fills, which takes no answer from a backend.
 */
using System.Net;
using System.Text;
using QuarnFramework.Online;

namespace QuarnTests.Online.Backend;

/// <summary>The one table of service paths: the client's table is it, and the backend routes every entry.</summary>
[Collection(typeof(ClassWideState))]
public sealed class ServiceTableTests
{
    [Fact]
    public void EveryServicePath_HasABackendRoute()
    {
        using var scope = new OnlineScope();
        using var http = new HttpClient();
        var unrouted = new List<string>();
        foreach (var (service, path) in VendrelServicePaths.All)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, scope.Backend + path)
            {
                Content = new StringContent("{}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("x-api-key", OnlineScope.ApiKey);
            using var response = http.Send(request, TestContext.Current.CancellationToken);
            // The post carries an empty object and no session header, so a refusal such as 400 or
            // 401 still proves the route; only 404 and 405 count as missing.
            if (response.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.MethodNotAllowed)
                unrouted.Add($"{service} {path}: {(int)response.StatusCode}");
        }
        Assert.Empty(unrouted);
        // Catches a service added to the enum without a path in the list.
        Assert.Equal((int)VendrelServiceType.VendrelServiceTypeCount, VendrelServicePaths.All.Count());
    }

    [Fact]
    public void Init_FillsTheClientTable_FromTheSharedPaths()
    {
        using var scope = new OnlineScope("http://127.0.0.1:9");
        Assert.Equal(VendrelServicePaths.All.Select(p => p.path), scope.Online.ServiceItems.Select(i => i.name));
        Assert.Equal("/inbox/?multisave", VendrelServicePaths.Of(VendrelServiceType.UpdateMultiInbox));
        Assert.Equal("/inbox/multisave", VendrelServicePaths.RouteOf(VendrelServiceType.UpdateMultiInbox));
    }
}
