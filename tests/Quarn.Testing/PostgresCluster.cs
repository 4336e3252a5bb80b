using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace QuarnTesting;

/// <summary>
/// A private PostgreSQL cluster for one test run: initdb into a temp folder (as the "postgres" user when the
/// tests run as root, since PostgreSQL refuses root), listening on a free port of 127.0.0.1 only, with a random
/// password; started on first use, stopped and removed on dispose. Each caller gets a database of its own.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private const string SystemUser = "postgres";

    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly bool durable;
    private string? folder;
    private string? adminConnection;
    private int databases;

    /// <summary>A cluster for tests: fsync off, as nothing of it outlives the run.</summary>
    public PostgresCluster() : this(durable: false)
    {
    }

    /// <summary>A cluster with PostgreSQL's fsync on, for figures worth comparing with SQLite's.</summary>
    public static PostgresCluster Durable() => new(durable: true);

    private PostgresCluster(bool durable)
    {
        this.durable = durable;
        BinFolder = FindBinFolder();
        if (BinFolder == null)
            MissingReason = "PostgreSQL is not installed (no initdb under /usr/lib/postgresql/*/bin or on PATH; apt-get install postgresql)";
        else if (Environment.UserName == "root" && !UserExists(SystemUser))
            MissingReason = "running as root and there is no \"postgres\" user for PostgreSQL to run as";
    }

    /// <summary>Why no cluster can start here, in one line; null when one can.</summary>
    public string? MissingReason { get; }

    /// <summary>The folder of initdb, pg_ctl and postgres; null when PostgreSQL is missing.</summary>
    public string? BinFolder { get; }

    /// <summary>Starts the cluster if needed and creates an empty database; answers its connection string.</summary>
    public async Task<string> CreateDatabaseAsync(int maxPoolSize = 20)
    {
        if (MissingReason != null)
            throw new InvalidOperationException(MissingReason);
        await gate.WaitAsync();
        try
        {
            adminConnection ??= await StartAsync();
            var name = $"quarn_{Environment.ProcessId}_{++databases}";
            await using (var admin = new NpgsqlConnection(adminConnection))
            {
                await admin.OpenAsync();
                await using var create = admin.CreateCommand();
                // the name is made above from two numbers, never from input; CREATE DATABASE takes no parameter
                create.CommandText = $"CREATE DATABASE {name}";
                await create.ExecuteNonQueryAsync();
            }
            return new NpgsqlConnectionStringBuilder(adminConnection) { Database = name, MaxPoolSize = maxPoolSize }.ToString();
        }
        finally
        {
            gate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (folder == null)
            return;
        NpgsqlConnection.ClearAllPools();
        if (adminConnection != null)
            await RunAsync(Tool("pg_ctl"), "-D", Data, "-m", "immediate", "-w", "stop");
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        folder = null;
    }

    private string Data => Path.Combine(folder!, "data");

    private async Task<string> StartAsync()
    {
        folder = Directory.CreateTempSubdirectory("quarn-pg-").FullName;
        var password = Guid.NewGuid().ToString("N");
        var passwordFile = Path.Combine(folder, "password");
        await File.WriteAllTextAsync(passwordFile, password);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (Environment.UserName == "root")
            await RunAsync("chown", "-R", $"{SystemUser}:{SystemUser}", folder);
        await RunAsync(Tool("initdb"), "-D", Data, "-U", "postgres", "--auth=scram-sha-256", $"--pwfile={passwordFile}",
            "-E", "UTF8", "--locale=C", "--no-sync");
        File.Delete(passwordFile);
        var port = FreePort();
        var settings = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=600 " +
                       (durable ? "" : "-c fsync=off -c synchronous_commit=off -c full_page_writes=off");
        await RunAsync(Tool("pg_ctl"), "-D", Data, "-l", Path.Combine(folder, "server.log"), "-w", "-o", settings, "start");
        return new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1", Port = port, Username = "postgres", Password = password, Database = "postgres",
        }.ToString();
    }

    private string Tool(string name) => Path.Combine(BinFolder!, name);

    // as root, PostgreSQL's tools run as its own user; runuser needs no password
    private static async Task RunAsync(string program, params string[] arguments)
    {
        var asOther = Environment.UserName == "root" && program.StartsWith('/');
        var start = new ProcessStartInfo(asOther ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asOther)
        {
            foreach (var part in new[] { "-u", SystemUser, "--", program })
                start.ArgumentList.Add(part);
        }
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {await error}{await output}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? FindBinFolder()
    {
        var installed = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(version => Path.Combine(version, "bin"))
                .Where(bin => File.Exists(Path.Combine(bin, "initdb")))
                .OrderByDescending(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out var major) ? major : 0)
                .FirstOrDefault()
            : null;
        return installed ?? (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault(dir => File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")));
    }

    private static bool UserExists(string name) =>
        File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(line => line.StartsWith(name + ":", StringComparison.Ordinal));
}
