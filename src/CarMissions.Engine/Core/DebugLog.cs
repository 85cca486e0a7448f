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
/// folder, to the console with verbose on, and to memory for tests. The file is rotated to
/// log.txt.1 past <see cref="RotateBytes"/>; each line is appended under an exclusive lock of the
/// file, so processes sharing a folder never write over each other's lines.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private static readonly System.Text.UTF8Encoding Utf8 = new(false);
    private readonly List<LogEntry> _memory = [];
    private readonly object _gate = new();
    private string? _path;
    private bool _fileFailed;

    /// <summary>Size past which log.txt becomes log.txt.1 (the older log.txt.1 goes).</summary>
    public long RotateBytes { get; set; } = 1024 * 1024;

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

    /// <summary>Starts writing to <paramref name="path"/>; returns why it cannot be written (the log then stays in memory and on the console).</summary>
    public string? OpenFile(string path)
    {
        lock (_gate)
        {
            _path = null;
            if (Directory.Exists(path)) return $"Log file {path} is a directory; it is left as it is and the log is not written to disk";
            try
            {
                using (Append(path)) { }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"Log file {path} cannot be written ({ex.Message}); the log is not written to disk";
            }
            _path = path;
            _fileFailed = false;
            return null;
        }
    }

    /// <summary>Opens the file for one append, waiting briefly while another process holds it.</summary>
    private static FileStream Append(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
                f.Seek(0, SeekOrigin.End);
                return f;
            }
            catch (IOException) when (attempt < 500 && File.Exists(path))
            {
                Thread.Sleep(1);
            }
        }
    }

    private void WriteToFile(string line)
    {
        if (_path is null) return;
        try
        {
            using var f = Append(_path);
            f.Write(Utf8.GetBytes(line + "\n"));
            if (f.Length > RotateBytes)
            {
                // Renamed while still held, so no other process can append in between.
                File.Move(_path, _path + ".1", overwrite: true);
            }
            _fileFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full or vanished disk must not stop the game; the console still has the line.
            if (!_fileFailed && Verbose) Console.WriteLine($"ERROR log file {_path} cannot be written: {ex.Message}");
            _fileFailed = true;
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
            WriteToFile(line);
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
        lock (_gate) _path = null;
    }
}
