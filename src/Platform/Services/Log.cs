/*
 * Passes log entries to registered sinks and, optionally, to standard error. The level methods all
 * end in Write, which calls the sinks first, on the caller's thread, and then the console.
 * ConsoleLevel filters only the console, so sinks receive entries of every level. Capture builds
 * on AddSink, whose returned handle ends the registration.
 */
namespace BattleSim.Platform.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The debug log: three levels, any number of sinks; tests capture it.</summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static readonly object Gate = new();

    /// <summary>Writes every entry to standard error. On by default; the test host turns it off.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            // The copy lets sinks run outside the lock, so one may log, or add and remove sinks,
            // without disturbing the loop. A sink removed meanwhile can still receive this entry.
            sinks = Sinks.ToArray();
        }

        foreach (var s in sinks)
        {
            s(entry);
        }

        if (WriteToConsole && level >= ConsoleLevel)
        {
            var prefix = level switch
            {
                LogLevel.Warning => "warning: ",
                LogLevel.Error => "error: ",
                _ => string.Empty,
            };
            Console.Error.WriteLine(prefix + message);
        }
    }

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }

        return new Removal(() =>
        {
            lock (Gate)
            {
                Sinks.Remove(sink);
            }
        });
    }

    /// <summary>Records every entry until disposed.</summary>
    public static LogCapture Capture() => new();

    private sealed class Removal : IDisposable
    {
        private Action? action;

        public Removal(Action action) => this.action = action;

        public void Dispose()
        {
            action?.Invoke();
            // Cleared so a second Dispose does nothing; otherwise it could take out another
            // registration of an equal delegate, since Sinks.Remove drops the first match.
            action = null;
        }
    }
}
