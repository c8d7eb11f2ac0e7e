namespace Gridbots.Game.Net.Service;

/// <summary>Threshold of the backend client's log; a lower value lets more through.</summary>
public enum ServiceLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    None = 4,
}

/// <summary>
/// The backend client's own log: one process-wide level and one sink taking one message per line, kept in
/// <see cref="GameSettings"/>.
/// Until another sink is installed, messages go to standard output.
/// </summary>
public static class ServiceLog
{
    public static readonly Action<object?> DefaultSink = message => Console.WriteLine(message?.ToString());

    public static Action<object?> Sink
    {
        get => GameSettings.Current.ServiceLogSink;
        set => GameSettings.Current.ServiceLogSink = value;
    }

    public static ServiceLogLevel Level
    {
        get => GameSettings.Current.ServiceLogLevel;
        set => GameSettings.Current.ServiceLogLevel = value;
    }

    public static bool IsDebugEnabled => Level < ServiceLogLevel.Info;

    /// <summary>True when a message of the given level would be written; lets callers skip building it.</summary>
    public static bool IsEnabled(ServiceLogLevel level) => Level <= level;

    public static void Verbose(object? message) => Tagged(ServiceLogLevel.Verbose, "[service verbose] ", message);

    public static void Debug(object? message) => Tagged(ServiceLogLevel.Debug, "[service debug] ", message);

    public static void Info(object? message) => Tagged(ServiceLogLevel.Info, "[service info] ", message);

    public static void Warning(object? message) => Tagged(ServiceLogLevel.Warning, "[service warning] ", message);

    /// <summary>Passes the message unchanged, at every level.</summary>
    public static void Print(object? message) => Sink(message);

    /// <summary>Passes the message unchanged, without tag, when the level is Info or more verbose.</summary>
    public static void PrintInfo(object? message)
    {
        if (Level <= ServiceLogLevel.Info)
            Sink(message);
    }

    /// <summary>Installs the sink at the Debug level and writes the banner.</summary>
    public static void Register(Action<object?> sink) => Register(sink, ServiceLogLevel.Debug);

    /// <summary>Installs the sink and the level, then writes the banner at Info (so only when the level lets Info through).</summary>
    public static void Register(Action<object?> sink, ServiceLogLevel level)
    {
        ArgumentNullException.ThrowIfNull(sink);
        Level = level;
        Sink = sink;
        Info(ServiceTransportTexts.BannerText1 + ServiceClientConfig.ClientVersion + ServiceTransportTexts.BannerText2 + ServiceClientConfig.Platform);
    }

    private static void Tagged(ServiceLogLevel level, string tag, object? message)
    {
        if (Level > level)
            return;
        Sink(tag + message);
    }
}
