namespace QuarnCli;

/// <summary>How a program of the solution ends, for scripts and CI.</summary>
public static class ExitCodes
{
    /// <summary>The run did what it was asked.</summary>
    public const int Ok = 0;

    /// <summary>Something the program needs could not be had (a window, the backend, the content...).</summary>
    public const int Failed = 1;

    /// <summary>The command line cannot be used as given: an unknown option or a bad value.</summary>
    public const int Usage = 2;

    /// <summary>The game did not become ready within its deadline.</summary>
    public const int NotReady = 3;

    /// <summary>Ended by a signal: 128 plus its number (130 for SIGINT, 143 for SIGTERM), as shells report it.</summary>
    public static int Signalled(int signalNumber) => 128 + signalNumber;
}
