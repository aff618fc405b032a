using System.Runtime.InteropServices;
using System.Text;

namespace BattleSim.Platform.Services;

/// <summary>What stands at a path.</summary>
public enum FileKind
{
    None,
    Regular,
    Folder,

    /// <summary>A named pipe, socket or device: reading one can block for ever or never end.</summary>
    Special,

    /// <summary>A symbolic link whose target does not exist.</summary>
    DanglingLink,
}

/// <summary>Whole-file access for saves and imports; text is UTF-8.</summary>
public static class GameFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static readonly UTF8Encoding Utf8Strict = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// Lets tests make an operation fail as the file system would where they cannot make it fail for
    /// real (a folder that is read-only even for root): given the operation ("read", "write",
    /// "delete") and the path, returns the error to raise, or null.
    /// </summary>
    internal static Func<string, string, Exception?>? Fault { get; set; }

    public static bool Exists(string path) => File.Exists(path);

    public static string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public static void WriteAllText(string path, string text) => File.WriteAllText(path, text, Utf8NoBom);

    /// <summary>What stands at <paramref name="path"/>, following symbolic links.</summary>
    public static FileKind Kind(string path)
    {
        if (Directory.Exists(path))
        {
            return FileKind.Folder;
        }

        var info = new FileInfo(path);
        if (info.LinkTarget != null && !LinkResolves(info))
        {
            return FileKind.DanglingLink;
        }

        if (!info.Exists)
        {
            return FileKind.None;
        }

        return IsSpecial(path) ? FileKind.Special : FileKind.Regular;
    }

    private static bool LinkResolves(FileInfo link)
    {
        try
        {
            return link.ResolveLinkTarget(returnFinalTarget: true) is { Exists: true };
        }
        catch (IOException)
        {
            // A loop of links resolves to nothing.
            return false;
        }
    }

    /// <summary>Whether anything at all (file, folder, link, even a dangling one) has this name.</summary>
    public static bool Taken(string path) => Kind(path) != FileKind.None || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// The bytes of a regular file. Anything else is refused before it is opened: a named pipe would
    /// block the read until some other program writes to it.
    /// </summary>
    public static byte[] ReadRegularFile(string path)
    {
        Inject("read", path);
        var kind = Kind(path);
        if (kind != FileKind.Regular)
        {
            throw new IOException(path + ": " + Describe(kind));
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>UTF-8 text, a leading byte-order mark dropped; a byte that is not UTF-8 throws.</summary>
    public static string DecodeUtf8Strict(byte[] bytes)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Utf8Strict.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The cause of a file error in a few words, for a one-line message.</summary>
    public static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied (" + MessageText.Echo(e.Message, 200) + ")",
        _ => MessageText.Echo(e.Message, 200),
    };

    /// <summary>The cause in two or three plain words, for the player.</summary>
    public static string Brief(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "not found",
        IOException when e.Message.Contains("exists", StringComparison.OrdinalIgnoreCase) => "a file is in the way",
        IOException when e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "read-only storage",
        IOException when e.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ => "the file cannot be used",
    };

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "is a folder, not a file",
        FileKind.Special => "is not a regular file (a named pipe, socket or device)",
        FileKind.DanglingLink => "is a symbolic link to something that does not exist",
        FileKind.None => "does not exist",
        _ => "is a file",
    };

    public static void Delete(string path)
    {
        Inject("delete", path);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Writes beside the target under a temporary name, flushes it to disk and then replaces the
    /// target in one step, so a crash leaves either the old file or the new one, never half of one.
    /// On failure the temporary file is removed again.
    /// </summary>
    public static void WriteAllTextAtomic(string path, string text) => WriteAllBytesAtomic(path, Utf8NoBom.GetBytes(text));

    /// <summary>As <see cref="WriteAllTextAtomic"/>; with <paramref name="overwrite"/> false an existing name is never replaced.</summary>
    public static void WriteAllBytesAtomic(string path, byte[] bytes, bool overwrite = true)
    {
        Inject("write", path);
        var full = Path.GetFullPath(path);
        var kind = Kind(full);
        if (kind is FileKind.Folder or FileKind.Special || (!overwrite && Taken(full)))
        {
            throw new IOException(full + ": " + (overwrite ? Describe(kind) : "the name is taken"));
        }

        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }

            File.Move(temp, full, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the original error is the one that matters.
        }
    }

    private static void Inject(string operation, string path)
    {
        if (Fault?.Invoke(operation, path) is { } e)
        {
            throw e;
        }
    }

    // Only Linux can say cheaply; elsewhere every existing non-folder counts as a file.
    private static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var buffer = new byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            {
                return false;
            }

            // stx_mode sits at byte 28 on every architecture; S_IFMT 0xF000, S_IFREG 0x8000.
            var mode = BitConverter.ToUInt16(buffer, 28);
            return (mode & 0xF000) != 0x8000;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
