using System.Diagnostics;

namespace BattleSim.Content.Tests.Window;

/// <summary>Waiting on a game run under xvfb-run.</summary>
public static class WindowRuns
{
    /// <summary>True when the run ended within <paramref name="limit"/>; else its whole process tree is ended.</summary>
    public static bool Finished(Process p, TimeSpan limit)
    {
        if (p.WaitForExit(limit))
        {
            return true;
        }

        // Left alone, the game under xvfb-run plays on for minutes after the test gave up.
        p.Kill(entireProcessTree: true);
        return false;
    }
}
