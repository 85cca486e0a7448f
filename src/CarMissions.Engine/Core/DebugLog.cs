namespace CarMissions.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The debug and error log: plain lines, mark-up kept as written. Goes to log.txt in the data
/// folder, to the console with verbose on, and to memory for tests.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<LogEntry> _memory = [];
    private readonly object _gate = new();
    private StreamWriter? _file;

    public bool Verbose { get; set; }

    /// <summary>Keep lines in memory (tests read them back).</summary>
    public bool KeepInMemory { get; set; } = true;

    public int MemoryLimit { get; set; } = 20000;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate) return _memory.ToArray();
        }
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Text);

    public event Action<LogEntry>? Written;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        lock (_gate)
        {
            if (KeepInMemory)
            {
                if (_memory.Count >= MemoryLimit) _memory.RemoveRange(0, MemoryLimit / 2);
                _memory.Add(entry);
            }
            var line = level switch
            {
                LogLevel.Error => "ERROR " + text,
                LogLevel.Warning => "WARN " + text,
                _ => text,
            };
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full or vanished disk must not stop the game; the console still has the line.
            }
            if (Verbose) Console.WriteLine(line);
        }
        Written?.Invoke(entry);
    }

    public bool Contains(string text) => Lines.Any(l => l == text);

    public int Count(string text) => Lines.Count(l => l == text);

    public void ClearMemory()
    {
        lock (_gate) _memory.Clear();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
