namespace Gridbots.Engine;

/// <summary>How much a log line matters; Debug is for developers and stays off the console.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Receives the engine log's lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? error);
}

/// <summary>Writes log lines to standard error, from <see cref="MinimumLevel"/> up.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message, Exception? error)
    {
        if (level < MinimumLevel) return;
        Console.Error.WriteLine(error == null ? $"[{level}] {message}" : $"[{level}] {message}\n{error}");
    }
}

/// <summary>Keeps the newest log lines in memory, oldest first (tests read them back); older ones are dropped.</summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>How many lines a sink keeps unless told otherwise.</summary>
    public const int DefaultCapacity = 4096;

    private readonly Queue<(LogLevel Level, string Message, Exception? Error)> _lines = new();
    private readonly int _capacity;

    public MemoryLogSink(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
    }

    public IReadOnlyList<(LogLevel Level, string Message, Exception? Error)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message, Exception? error)
    {
        lock (_lines)
        {
            if (_lines.Count == _capacity) _lines.Dequeue();
            _lines.Enqueue((level, message, error));
        }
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

    /// <summary>When false, debug, info and warning lines are dropped.</summary>
    public bool Enabled { get; set; } = true;

    public void AddSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_sinks) _sinks.Remove(sink);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message, null);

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
