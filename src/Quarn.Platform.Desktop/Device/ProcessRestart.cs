using System.Diagnostics;
using QuarnEngine;

namespace QuarnPlatform.Desktop.Device;

/// <summary>Restarts the app: starts the same program with the same arguments, then quits through the normal quit path.</summary>
public static class ProcessRestart
{
    /// <summary>Starts a new process of this program and asks this one to quit; false when it cannot be started.</summary>
    public static bool RestartAndQuit()
    {
        var start = CurrentStartInfo();
        if (start == null)
        {
            Log.Warning("restart: the running program cannot be found");
            return false;
        }
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Exception(e, "restart");
            return false;
        }
        Application.Quit();
        return true;
    }

    private static ProcessStartInfo? CurrentStartInfo()
    {
        var program = Environment.ProcessPath;
        if (string.IsNullOrEmpty(program))
            return null;
        var args = Environment.GetCommandLineArgs();
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // under "dotnet app.dll" the first argument is the app itself and must be passed again
        bool host = Path.GetFileNameWithoutExtension(program) == "dotnet";
        for (int i = host ? 0 : 1; i < args.Length; i++)
            start.ArgumentList.Add(args[i]);
        return start;
    }
}
