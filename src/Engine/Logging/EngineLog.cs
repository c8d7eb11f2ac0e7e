namespace Gridbots.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives the engine log's lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? error);
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message, Exception? error)
    {
        Console.Error.WriteLine(error == null ? $"[{level}] {message}" : $"[{level}] {message}\n{error}");
    }
}

/// <summary>Keeps log lines in memory (tests read them back).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message, Exception? Error)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message, Exception? Error)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message, Exception? error)
    {
        lock (_lines) _lines.Add((level, message, error));
    }
}

/// <summary>
/// The engine log: a switch for its output and pluggable sinks. Errors are always delivered,
/// even while output is switched off, so faults are never silent.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();

    public EngineLog(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    /// <summary>When false, info and warning lines are dropped.</summary>
    public bool Enabled { get; set; } = true;

    public void AddSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Remove(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message, Exception? error = null) => Write(LogLevel.Error, message, error);

    public void Write(LogLevel level, string message, Exception? error)
    {
        if (!Enabled && level != LogLevel.Error) return;
        ILogSink[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message, error); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}
