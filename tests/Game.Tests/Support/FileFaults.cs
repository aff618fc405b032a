using System.Diagnostics;
using System.Runtime.InteropServices;
using BattleSim.Platform.Services;

namespace BattleSim.Game.Tests.Support;

/// <summary>
/// File-system faults for tests, made for real where this process can make them bite and otherwise
/// raised at the file-access seam exactly where the real one would. Root ignores permission bits, so
/// as root a read-only folder or file is made immutable (chattr +i) where the file system allows it;
/// a file unreadable by permission cannot be made for root at all and always goes through the seam.
/// </summary>
internal static class FileFaults
{
    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>How the last fault was made: "real (chmod)", "real (chattr)" or "seam".</summary>
    public static string LastHow { get; private set; } = string.Empty;

    /// <summary>New files cannot be made in <paramref name="dir"/> and its files cannot be replaced or deleted.</summary>
    public static void ReadOnlyFolder(string dir)
    {
        if (!IsRoot && OperatingSystem.IsLinux())
        {
            made = true;
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            LastHow = "real (chmod)";
            return;
        }

        if (Chattr("+i", dir))
        {
            LastHow = "real (chattr)";
            return;
        }

        LastHow = "seam";
        GameFiles.Fault = (op, path) => op is "write" or "delete" && Path.GetFullPath(path).StartsWith(Path.GetFullPath(dir) + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : null;
    }

    /// <summary>The file can be neither read nor written (mode 000).</summary>
    public static void Unreadable(string file)
    {
        if (!IsRoot && OperatingSystem.IsLinux())
        {
            made = true;
            File.SetUnixFileMode(file, UnixFileMode.None);
            LastHow = "real (chmod)";
            return;
        }

        LastHow = "seam";
        GameFiles.Fault = (op, path) => Path.GetFullPath(path) == Path.GetFullPath(file)
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : null;
    }

    /// <summary>The file cannot be changed, replaced or deleted, by anyone.</summary>
    public static void Immutable(string file)
    {
        if (Chattr("+i", file))
        {
            LastHow = "real (chattr)";
            return;
        }

        LastHow = "seam";
        GameFiles.Fault = (op, path) => op is "write" or "delete" && Path.GetFullPath(path) == Path.GetFullPath(file)
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : null;
    }

    public static void NamedPipe(string path)
    {
        if (Mkfifo(path, Convert.ToUInt32("600", 8)) != 0)
        {
            throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
        }
    }

    /// <summary>Takes back every fault made under <paramref name="dir"/> so it can be removed.</summary>
    public static void Undo(string dir)
    {
        GameFiles.Fault = null;
        if (!made || !Directory.Exists(dir) || !OperatingSystem.IsLinux())
        {
            return;
        }

        Chattr("-i", dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
        {
            if (new FileInfo(entry).LinkTarget != null)
            {
                continue;
            }

            Chattr("-i", entry);
            File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool made;

    private static bool Chattr(string flag, string path)
    {
        made = true;
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/chattr") && !File.Exists("/bin/chattr"))
        {
            return false;
        }

        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { flag, path }) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
