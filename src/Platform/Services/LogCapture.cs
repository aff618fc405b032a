/*
 * Registers itself as a log sink when built and keeps each entry in arrival order until Dispose
 * ends the registration. The queries work on a copy of the list, and what was captured stays
 * readable after Dispose.
 */
namespace BattleSim.Platform.Services;

/// <summary>Collects log entries while alive; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly IDisposable registration;

    internal LogCapture() => registration = Log.AddSink(e =>
    {
        // Log calls sinks outside its own lock, so several threads may arrive here at once.
        lock (entries)
        {
            entries.Add(e);
        }
    });

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public int Count(LogLevel level, string message) => Entries.Count(e => e.Level == level && e.Message == message);

    public bool Contains(LogLevel level, string message) => Count(level, message) > 0;

    public bool ContainsStart(LogLevel level, string prefix) => Entries.Any(e => e.Level == level && e.Message.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The copy is taken when At is called, so entries logged later do not appear, even if the
    /// result is enumerated afterwards.
    /// </summary>
    public IEnumerable<LogEntry> At(LogLevel level) => Entries.Where(e => e.Level == level);

    public void Dispose() => registration.Dispose();
}
