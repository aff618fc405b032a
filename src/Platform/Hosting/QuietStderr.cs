using System.Runtime.InteropServices;

namespace BattleSim.Platform.Hosting;

/// <summary>
/// Points the process's standard error at /dev/null for a while: native libraries (the sound card's) print
/// their own complaints straight to it, where our log would drown in them. A no-op off Linux.
/// </summary>
internal sealed partial class QuietStderr : IDisposable
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;
    private int saved = -1;

    private QuietStderr()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            Console.Error.Flush();
            var devNull = Open("/dev/null", WriteOnly);
            if (devNull < 0)
            {
                return;
            }

            saved = Dup(StderrFd);
            if (saved >= 0 && Dup2(devNull, StderrFd) < 0)
            {
                Close(saved);
                saved = -1;
            }

            Close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
    }

    public static QuietStderr Begin() => new();

    public void Dispose()
    {
        if (saved < 0)
        {
            return;
        }

        Dup2(saved, StderrFd);
        Close(saved);
        saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
