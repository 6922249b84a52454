namespace Emberfall.Engine;

public enum LogLevel { Information, Warning, Error }

/// <summary>Information, warning and error lines to the console and to a log file.</summary>
public sealed class EngineLog : IDisposable
{
    readonly object gate = new();
    readonly List<(LogLevel Level, string Message)> recent = new();
    readonly HashSet<string> onceKeys = new();
    StreamWriter? file;
    string? filePath;

    /// <summary>Whether lines go to the console; tests turn this off.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>Information lines go to standard error too, keeping standard output for data (a trace).</summary>
    public bool KeepStandardOutputClear { get; set; }

    /// <summary>The most recent lines, kept for tests and the debug overlay.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Recent => recent;

    public int MaxRecent { get; set; } = 500;

    /// <summary>Every line as it is written, for watchers that must see them all (the soak bot counts errors).</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(path, append: false) { AutoFlush = true };
            filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"cannot open log file {path}: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a warning only the first time a key is seen, for conditions that would repeat every frame.</summary>
    public void WarningOnce(string key, string message) => WriteOnce(LogLevel.Warning, key, message);

    /// <summary>Writes an error only the first time a key is seen (a bad file met again by every new scene).</summary>
    public void ErrorOnce(string key, string message) => WriteOnce(LogLevel.Error, key, message);

    void WriteOnce(LogLevel level, string key, string message)
    {
        lock (gate)
        {
            if (!onceKeys.Add(key)) return;
        }
        Write(level, message);
    }

    public void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        lock (gate)
        {
            recent.Add((level, message));
            if (recent.Count > MaxRecent) recent.RemoveRange(0, recent.Count - MaxRecent);
            if (WriteToConsole)
            {
                if (level == LogLevel.Information && !KeepStandardOutputClear) Console.Out.WriteLine(prefix + message);
                else Console.Error.WriteLine(prefix + message);
            }
            if (file != null) WriteToFile($"{DateTime.Now:HH:mm:ss.fff} {prefix}{message}");
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>A log file that cannot take a line (a full disk) is dropped with one warning; the game goes on.</summary>
    void WriteToFile(string line)
    {
        try
        {
            file!.WriteLine(line);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
            string warning = $"cannot write the log file {filePath}: {e.Message}; the log goes on without it";
            recent.Add((LogLevel.Warning, warning));
            if (WriteToConsole) Console.Error.WriteLine("warning: " + warning);
        }
    }

    void CloseFile()
    {
        StreamWriter? closing = file;
        file = null;
        // Closing flushes what is buffered, which fails the same way.
        try { closing?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var line in recent)
                if (line.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}
