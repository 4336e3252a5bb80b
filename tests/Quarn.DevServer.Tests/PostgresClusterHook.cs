// One private PostgreSQL cluster for the run, started when a test first needs it, stopped and removed at the end.
[assembly: AssemblyFixture(typeof(QuarnTesting.PostgresCluster))]
