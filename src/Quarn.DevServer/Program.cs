/*
 * Starts the development backend and keeps it running until a stop signal arrives. The command
 * line is parsed first because its settings feed the configuration from which the options are
 * read; the signal handlers are registered before the server starts. The main flow then waits on a
 * task that Stop completes, and leaving the await using block disposes the server. Exit codes are
 * the parser's own, 2 for a bad setting, 1 for other explained start failures and 0 after a normal
 * stop.
 */
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Npgsql;
using QuarnCli;
using QuarnDevServer;

// Settings: quarn.defaults.json and devserver.json beside the program, then environment variables
// (DevServer__Port=5081), then the command line (--DevServer:Port=5081).
const string Name = "Quarn.DevServer";
const string SettingsHint = """

    Settings:
      Any --Section:Key=value (or --Section:Key value) is a setting, read after quarn.defaults.json and
      devserver.json beside the program and the environment (DevServer__Port=5081). The main ones:
        --DevServer:Host=IP             address to listen on [default: 127.0.0.1]
        --DevServer:Port=N              port; 0 takes a free one [default: 5080]
        --DevServer:DataDir=DIR         folder of devserver.db and admin.key [default: ~/.local/share/Quarn/DevServer]
        --DevServer:Database=CONN       a PostgreSQL connection string instead of SQLite
        --DevServer:ApiKey=KEY          the app key the game's services take [default: the client's]
        --DevServer:AdminKey=KEY        the key of /admin and the dashboard [default: made once, kept in DataDir/admin.key]
        --DevServer:PublicAddress=URL   the address clients reach it at, behind a proxy
        --DevServer:ContentRoot=DIR     folder holding android/live/<version>/
        --DevServer:SeedData=BOOL       fill sample data [default: true]
        --DevServer:ConsentArea=BOOL    endpoint discovery's consent area [default: true]
      docs/devserver.md lists every setting.
    """;
var commandLine = new ProgramCommandLine(Name,
    "The Quarn development backend: the game's services, the content server and the studio dashboard.", SettingsHint);
var parsed = commandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
if (parsed == null)
    return exitCode;
DevServerOptions options;
try
{
    // A later source overrides an earlier one: port 5080 in devserver.json, 5081 in the
    // environment and 5082 on the command line give 5082. A missing JSON file is skipped.
    var configuration = new ConfigurationBuilder()
        .SetBasePath(AppContext.BaseDirectory)
        .AddJsonFile("quarn.defaults.json", optional: true)
        .AddJsonFile("devserver.json", optional: true)
        .AddEnvironmentVariables()
        .AddCommandLine([.. parsed.Configuration])
        .Build();
    options = DevServerOptions.FromConfiguration(configuration);
}
catch (Exception e) when (e is FormatException or InvalidDataException)
{
    // a malformed setting or settings file: one line, as every start-up mistake
    Console.Error.WriteLine($"{Name}: {e.Message}");
    return 2;
}

// Links the signal handlers to the main flow. A signal that arrives during start-up is kept: the
// task is then already complete, and the server is disposed right after it has started.
var stop = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    // Without Cancel the runtime would go on to end the process, and the server would not be
    // disposed in order. TrySetResult lets a second signal pass without an exception.
    context.Cancel = true;
    stop.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

DevServerInstance server;
// StartFailure runs inside the catch filter: a text means the exception is caught and printed as
// one line, null lets it escape unhandled with its stack trace.
try
{
    server = await DevServerHost.StartAsync(options);
}
catch (Exception e) when (StartFailure(e) is { } line)
{
    Console.Error.WriteLine($"{Name}: {line}");
    return e is ArgumentException ? 2 : 1; // a setting's bad value is a usage mistake, as on the command line
}
await using (server)
{
    Console.WriteLine($"Quarn development backend listening on {server.BaseAddress}");
    Console.WriteLine("Press Ctrl+C to stop.");
    await stop.Task;
}
return 0;

// The causes a user can fix, each named with the setting that fixes it; anything else is a fault of ours.
string? StartFailure(Exception e)
{
    string host = options.Host;
    string folder = options.DataDir ?? "the default data folder";
    // The address error can be wrapped in other exceptions, so the chain is searched from the
    // outermost inward before the switch, which looks at the outermost exception alone.
    for (var inner = e; inner != null; inner = inner.InnerException)
    {
        if (inner.GetType().Name == "AddressInUseException")
            return $"port {options.Port} on {host} is in use (DevServer:Port); stop the server holding it or start with another port, e.g. --DevServer:Port={options.Port + 1} (0 takes a free one)";
    }
    // The first matching arm wins, and the final null marks a failure with no advice to give.
    // Closing dots are trimmed so that the sentence can go on after the message.
    return e switch
    {
        ArgumentException => e.Message,
        // Npgsql's messages name host, port, database and user, never the password
        NpgsqlException => $"cannot use the PostgreSQL database (DevServer:Database): {e.Message.TrimEnd('.')}",
        SqliteException or UnauthorizedAccessException or IOException =>
            $"cannot open the database in {folder} (DevServer:DataDir): {e.Message.TrimEnd('.')}; give a writable folder with --DevServer:DataDir=DIR",
        InvalidOperationException when e.Message.Contains("schema version", StringComparison.Ordinal) => e.Message,
        InvalidDataException => e.Message,
        _ => null,
    };
}
