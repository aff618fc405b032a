namespace BattleSim.App;

/// <summary>
/// Runs a long command so that Ctrl+C asks it to stop and report what it has so far; a second
/// Ctrl+C ends the process at once.
/// </summary>
internal static class Interruptible
{
    public static int Run(Func<CancellationToken, int> command)
    {
        using var cts = new CancellationTokenSource();
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            if (!cts.IsCancellationRequested)
            {
                e.Cancel = true;
                Console.Error.WriteLine("stopping: Ctrl+C again to quit at once");
                cts.Cancel();
            }
        }

        Console.CancelKeyPress += OnCancel;
        try
        {
            return command(cts.Token);
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }
}
