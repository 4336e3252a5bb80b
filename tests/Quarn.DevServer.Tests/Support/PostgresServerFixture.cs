namespace QuarnDevServer.Tests.Support;

/// <summary>
/// The backend of <see cref="ServerFixture"/> on a database of its own in the run's PostgreSQL cluster. Where
/// PostgreSQL is missing it starts nothing, and <see cref="Ready"/> skips the test with the reason.
/// </summary>
public sealed class PostgresServerFixture(PostgresCluster cluster) : ServerFixture
{
    public override string Provider => "PostgreSQL";

    public PostgresCluster Cluster => cluster;

    public override async ValueTask InitializeAsync()
    {
        if (cluster.MissingReason == null)
            await base.InitializeAsync();
    }

    /// <summary>This fixture, or a skip of the test when PostgreSQL cannot run here.</summary>
    public ServerFixture Ready()
    {
        if (cluster.MissingReason != null)
            Assert.Skip(cluster.MissingReason);
        return this;
    }

    protected override async Task<DevServerOptions> OptionsAsync()
    {
        var options = await base.OptionsAsync();
        options.Database = await cluster.CreateDatabaseAsync();
        return options;
    }
}
