using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc.Abstractions;
using Microsoft.AspNetCore.Routing;
using QuarnDevServer.Dashboard;
using QuarnDevServer.Tests.Support;
using QuarnDevServer.Wire;
using QuarnWire;

namespace QuarnDevServer.Tests;

/// <summary>
/// The shared route table against the endpoints the running server mapped: a route missing on either side, or
/// mapped with the wrong checks, fails here without a list of its own.
/// </summary>
public sealed class RouteTableTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public void TheMappedRoutes_AreTheTable()
    {
        var table = BackendRoutes.All.Select(Name).ToList();
        var mapped = Mapped().Select(e => e.Name).ToList();

        Assert.Equal(table.Distinct(), table);
        Assert.Equal(mapped.Distinct(), mapped);
        var unmapped = table.Except(mapped).ToList();
        var unlisted = mapped.Except(table).ToList();
        Assert.True(unmapped.Count == 0 && unlisted.Count == 0,
            $"in the table but not mapped: [{string.Join(", ", unmapped)}]; mapped but not in the table: [{string.Join(", ", unlisted)}]");
    }

    [Fact]
    public void EveryMappedRoute_ChecksTheKey_UnlessTheTableSaysItIsOpen()
    {
        var kinds = BackendRoutes.All.ToDictionary(Name, r => r.Kind);
        Assert.All(Mapped(), endpoint =>
        {
            Assert.True(kinds.TryGetValue(endpoint.Name, out var kind), $"{endpoint.Name} is not in the table");
            Assert.Equal(kind switch { RouteKind.Open => "none", RouteKind.Admin => "admin", _ => "app" }, endpoint.Key);
        });
    }

    [Fact]
    public void AdminRoutes_AreTheOnesUnderAdmin()
    {
        Assert.All(BackendRoutes.All, route =>
            Assert.Equal(route.Kind == RouteKind.Admin, route.Path.StartsWith("/admin/", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheServiceTable_IsInTheRouteTable_AsItsPostsWithTheKey()
    {
        var routes = BackendRoutes.All.Select(r => (r.Method, r.Path, r.Kind)).ToHashSet();
        Assert.All(QuarnFramework.Online.VendrelServicePaths.All, service =>
            Assert.Contains(("POST", service.path, RouteKind.Service), routes));
    }

    [Theory]
    [InlineData("userId", "1234", "/social/picture/1234")]
    [InlineData("userId", "a/b?c=d#e", "/social/picture/a%2Fb%3Fc%3Dd%23e")]
    public void AValueFillsItsOneSegment_Escaped(string name, string value, string expected) =>
        Assert.Equal(expected, BackendRoutes.SocialPicture.With(name, value));

    [Fact]
    public void AValueFillsAConstrainedName_AndAnUnknownNameOrADotSegmentIsRefused()
    {
        Assert.Equal("/ads/image/7.png", BackendRoutes.AdImage.With("creativeId", "7"));
        Assert.Throws<ArgumentException>(() => BackendRoutes.AdImage.With("creative", "7"));
        Assert.Throws<ArgumentException>(() => BackendRoutes.SocialProfile.With("userId", "7"));
        Assert.All(new[] { "", ".", ".." }, value =>
            Assert.Throws<ArgumentException>(() => BackendRoutes.SocialPicture.With("userId", value)));
    }

    private static string Name(WireRoute route) => $"{route.Method} {route.Pattern}";

    // every endpoint but the dashboard's, which is a browser's pages and is tested on its own
    private IEnumerable<(string Name, string Key)> Mapped() =>
        from endpoint in server.Server.Endpoints.OfType<RouteEndpoint>()
        where endpoint.Metadata.GetMetadata<ActionDescriptor>() == null
        let pattern = endpoint.RoutePattern.RawText ?? ""
        where !pattern.StartsWith(DashboardSetup.Prefix, StringComparison.Ordinal)
        from method in endpoint.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? ["*"]
        select ($"{method} {pattern}", endpoint.Metadata.Contains(ApiKeyFilter.AdminRequired) ? "admin" : endpoint.Metadata.Contains(ApiKeyFilter.Required) ? "app" : "none");
}
