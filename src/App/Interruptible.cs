using System.Runtime.InteropServices;

namespace BattleSim.App;

/// <summary>
/// Runs a long command so that Ctrl+C (or a polite kill) asks it to stop and report what it has so
/// far; a second one ends the process at once.
/// </summary>
internal static class Interruptible
{
    public static int Run(Func<CancellationToken, int> command)
    {
        using var cts = new CancellationTokenSource();
        void OnSignal(PosixSignalContext context)
        {
            if (!cts.IsCancellationRequested)
            {
                context.Cancel = true;
                Console.Error.WriteLine("stopping: press Ctrl+C again to quit at once");
                cts.Cancel();
            }
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        return command(cts.Token);
    }
}
