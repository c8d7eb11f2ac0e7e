using System.Diagnostics;
using System.Globalization;

namespace Gridbots.Desktop;

/// <summary>
/// Marks of a start, written when <see cref="EnvironmentVariable"/> names a file: one line per mark, its name and
/// the wall clock in seconds since 1970 (UTC), so that a script can set them against its own clock; the first line
/// is the process id, so that the script can end the game it timed. The last line,
/// <see cref="ReadyMark"/>, is written once the first frame that takes the player's input has been drawn.
/// </summary>
public sealed class StartupTimes
{
    public const string EnvironmentVariable = "GRIDBOTS_STARTUP_TIMES";

    /// <summary>The mark of the first drawn frame that takes input.</summary>
    public const string ReadyMark = "first-input-frame";

    private readonly string? _file;
    private readonly List<(string Name, DateTime At)> _marks = [];
    private readonly Dictionary<string, (int Count, TimeSpan Total)> _spans = new(StringComparer.Ordinal);
    private bool _written;

    private StartupTimes(string? file) => _file = file;

    /// <summary>The marks of this process; nothing is kept when the variable is not set.</summary>
    public static StartupTimes Current { get; } = new(Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } f ? f : null);

    public bool Enabled => _file != null && !_written;

    /// <summary>
    /// Notes the entry into Main, and that the start of the process itself is to be noted: it is asked of the
    /// system once the start is timed (<see cref="Finish"/>), as asking loads code that would lengthen the start.
    /// </summary>
    public void MarkProcessStart()
    {
        if (!Enabled) return;
        Mark("main");
        _processStart = true;
    }

    private bool _processStart;

    public void Mark(string name)
    {
        if (Enabled) _marks.Add((name, DateTime.UtcNow));
    }

    /// <summary>Adds one piece of work of a kind (a font size loaded) to that kind's count and total time.</summary>
    public void AddSpan(string kind, TimeSpan took)
    {
        if (!Enabled) return;
        var (count, total) = _spans.GetValueOrDefault(kind);
        _spans[kind] = (count + 1, total + took);
    }

    /// <summary>Adds the last mark and writes every mark to the file, once.</summary>
    public void Finish()
    {
        if (!Enabled) return;
        Mark(ReadyMark);
        if (_processStart)
        {
            try { _marks.Insert(0, ("process-start", Process.GetCurrentProcess().StartTime.ToUniversalTime())); }
            catch (InvalidOperationException) { }
            catch (PlatformNotSupportedException) { }
        }
        // The code compiled on first use up to here, on every thread: its time and the number of methods.
        _spans["jit"] = ((int)System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());
        _spans["jit-main"] = ((int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
        _written = true;
        var lines = new[] { "pid " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) }.Concat(_marks.Select(m => m.Name + " " +
            ((m.At - DateTime.UnixEpoch).TotalSeconds).ToString("F6", CultureInfo.InvariantCulture)));
        // The totals of each kind of work, after the marks: "kind-total SECONDS COUNT".
        lines = lines.Concat(_spans.Select(k => $"{k.Key}-total " +
            k.Value.Total.TotalSeconds.ToString("F6", CultureInfo.InvariantCulture) + " " + k.Value.Count.ToString(CultureInfo.InvariantCulture)));
        try { File.AppendAllLines(_file!, lines); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the start-up times could not be written to {_file}: {e.Message}");
        }
    }
}
