// Composes the desktop engagement stand-ins in a data folder, as the app does, and then lets an exception go
// uncaught on a thread of its own, which ends the process.
// Usage: Quarn.Platform.Desktop.CrashChild <data folder> <message>
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnPlatform.Desktop.Engagement;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Quarn.Platform.Desktop.CrashChild <data folder> <message>");
    return 2;
}
using var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = args[0] });
var engagement = DesktopEngagement.Compose(new DesktopEngagementOptions { DataFolder = args[0] });
engagement.Sdks.CrashReport!.Log("the child is about to fail");
host.StepFrame(0.1f);
var worker = new Thread(() => throw new InvalidDataException(args[1]));
worker.Start();
worker.Join();
// not reached: the runtime ends the process for the exception
return 0;
