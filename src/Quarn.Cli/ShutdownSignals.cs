using System.Runtime.InteropServices;
using QuarnEngine;

namespace QuarnCli;

/// <summary>
/// Turns SIGINT (Ctrl+C) and SIGTERM into the program's normal quit: the first cancels <see cref="Token"/>, which the
/// host's run loop answers with the quit path (pause, save, quit), and arms a deadline after which the process
/// ends anyway; a second signal ends it at once. Dispose once the program has finished quitting.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    /// <summary>How long the quit path may take after the first signal.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(10);

    private readonly CancellationTokenSource stop = new();
    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly TimeSpan grace;
    private readonly string program;
    private readonly Lock gate = new();
    private Timer? deadline;
    private int signals;
    private bool disposed;

    /// <summary>Listens from now on; <paramref name="grace"/> is the time the quit path gets.</summary>
    public ShutdownSignals(string program, TimeSpan? grace = null)
    {
        this.program = program;
        this.grace = grace ?? DefaultGrace;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // no such signal here: the system's default stays
            }
        }
    }

    /// <summary>Cancelled by the first signal.</summary>
    public CancellationToken Token => stop.Token;

    /// <summary>The exit code the signal asks for (130 for SIGINT, 143 for SIGTERM); null when none came.</summary>
    public int? ExitCode { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        string name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        int code = ExitCodes.Signalled(context.Signal == PosixSignal.SIGINT ? 2 : 15);
        bool again;
        lock (gate)
        {
            if (disposed)
                return;
            again = ++signals > 1;
            if (!again)
            {
                ExitCode = code;
                deadline = new Timer(_ => GiveUp(code), null, grace, Timeout.InfiniteTimeSpan);
            }
        }
        if (again)
        {
            Console.Error.WriteLine($"{program}: {name} again: ending now, without waiting for the quit path");
            Console.Error.Flush();
            Environment.Exit(code);
            return;
        }
        Log.Info($"{name} received: quitting through the quit path (saving first); send it again to end at once");
        stop.Cancel();
    }

    private void GiveUp(int code)
    {
        lock (gate)
        {
            if (disposed)
                return;
        }
        Console.Error.WriteLine($"{program}: the quit path did not finish within {grace.TotalSeconds:0} s; ending now");
        Console.Error.Flush();
        Environment.Exit(code);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            deadline?.Dispose();
        }
        foreach (var registration in registrations)
            registration.Dispose();
        stop.Dispose();
    }
}
