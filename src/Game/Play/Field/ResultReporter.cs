using Gridbots.Engine;
using Gridbots.Game.App;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// Reports a result (a name and a value) to the game server without holding up its caller: a worker thread of
/// its own per report hands the report to the main thread through the main-thread queue, where it becomes a
/// report request run on the transport host.
/// </summary>
public sealed class ResultReporter : Trait
{
    /// <summary>The object that carries the transport host.</summary>
    public SceneObject? TransportObject;

    public Trait? RequestHost;

    private EngineLog? _log;

    protected override void OnCreate()
    {
        RequestHost ??= TransportObject?.GetTrait<WwwServiceTransport>();
        _log = World.Log;
    }

    /// <summary>Starts the report and returns at once; nothing comes back.</summary>
    public void ReportResult(string? name, int value)
    {
        _log ??= Scene?.Log;
        // The queue is made here, on the main thread, if the scene has none: a worker cannot make one.
        var queue = Scene != null ? MainThreadQueue.For(Scene) : null;
        var worker = new Thread(ReportOnWorker) { Name = "Result report" };
        worker.Start(new ReportArgument(name, value, queue));
    }

    /// <summary>
    /// The worker: makes the report's client and queues its sending on the main thread. A fault here (no
    /// main-thread queue, most of all) is logged and ends only this report, never the process.
    /// </summary>
    public void ReportOnWorker(object? argument)
    {
        try
        {
            var report = (ReportArgument)argument!;
            var item = new ReportWorkItem(new GameApiClient(), (report.Name, report.Value), this);
            if (report.Queue == null || !report.Queue.Enqueue(item.Send))
                Log("A result report was dropped: no main-thread queue is running.", null);
        }
        catch (Exception e)
        {
            Log("A result report failed on its worker thread.", e);
        }
    }

    private void Log(string message, Exception? error)
    {
        var log = _log;
        if (log != null) log.Write(error == null ? LogLevel.Warning : LogLevel.Error, message, error);
        else Console.Error.WriteLine(error == null ? message : $"{message}\n{error}");
    }

    /// <summary>What a report's worker thread is started with: the pair, and the queue of the reporter's scene.</summary>
    public sealed record ReportArgument(string? Name, int Value, MainThreadQueue? Queue);

    /// <summary>One report on its way from the worker thread to the main thread.</summary>
    public sealed class ReportWorkItem(GameApiClient client, (string? Name, int Value) pair, ResultReporter reporter)
    {
        public GameApiClient Client { get; } = client;

        public (string? Name, int Value) Pair { get; } = pair;

        public ResultReporter Reporter { get; } = reporter;

        /// <summary>On the main thread: starts the report request on the reporter's request host.</summary>
        public void Send()
        {
            var host = Reporter.RequestHost;
            if (host == null)
            {
                Reporter.Log("A result report was dropped: the reporter has no request host.", null);
                return;
            }
            host.StartRoutine(Client.ReportNameValue(Pair.Name, Pair.Value));
        }
    }
}
