using Gridbots.Engine;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Net;

/// <summary>
/// Everything the process shares about its servers and their clients: the game server's address, time-out and
/// countdown, the record service's address, the client's version and platform, the service log's sink and level,
/// the game server's failure log, the signed-in user, the application's id and key, the JSON codec and the access
/// code of device sign-in. The program fills one instance from its options and installs it once, at start
/// (<see cref="Configure"/>); the static members that name these settings (<see cref="GameServerConfig"/>,
/// <see cref="ServiceUtil"/>, <see cref="ServiceClientConfig"/>, <see cref="ServiceLog"/>,
/// <see cref="GameApiClient.Log"/>, <see cref="ServiceUser.GetCurrent"/>, the service client's application id and
/// key, <see cref="ServiceJsonAdapter"/>) read and write it. Nothing here reads the command line or the environment.
/// </summary>
public sealed class GameSettings
{
    private static GameSettings _process = new();
    private static readonly AsyncLocal<GameSettings?> _scoped = new();

    /// <summary>The settings in force here: a scope's copy inside it, else the process's.</summary>
    public static GameSettings Current => _scoped.Value ?? _process;

    /// <summary>Installs the settings the program built from its options; called once, before the first scene.</summary>
    public static void Configure(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _process = settings;
    }

    /// <summary>
    /// Gives the calling code, and everything it starts from here on, settings of its own until the scope is
    /// disposed: a copy of the enclosing scope's, or the defaults outside any. Other code keeps seeing its own, so
    /// tests that change settings run side by side.
    /// </summary>
    internal static Scope BeginScope() => new(_scoped.Value?.Copy() ?? new GameSettings());

    public string GameServerAddress { get; set; } = GameServerConfig.LocalServerAddress;

    public TimeSpan GameServerTimeout { get; set; } = TimeSpan.FromSeconds(15);

    public int CountdownSeconds { get; set; }

    public string ServiceBaseUrl { get; set; } = ServiceTransportTexts.DefaultBaseUrl;

    public string ClientVersion { get; set; } = ServiceUtil.GetClientVersion();

    public ServicePlatform Platform { get; set; } = ServicePlatform.Unknown;

    public Action<object?> ServiceLogSink { get; set; } = ServiceLog.DefaultSink;

    public ServiceLogLevel ServiceLogLevel { get; set; } = ServiceLogLevel.Warning;

    /// <summary>Where game-server requests made without a log of their own write their failures; unset, standard error.</summary>
    public EngineLog? GameServerLog { get; set; }

    public ServiceUser? CurrentUser { get; set; }

    public string? ApplicationId { get; set; }

    public string? ApplicationKey { get; set; }

    public IServiceJsonCodec JsonCodec { get; set; } = new ServiceJsonCodec();

    /// <summary>The access code of device sign-in given to the process; absent, the install folder's account settings name it.</summary>
    public string? AccessCode { get; set; }

    private GameSettings Copy() => (GameSettings)MemberwiseClone();

    /// <summary>A copy of the settings in force for the code that opened it; disposing it gives back the previous ones.</summary>
    internal sealed class Scope : IDisposable
    {
        private readonly GameSettings? _previous = _scoped.Value;

        internal Scope(GameSettings settings)
        {
            Settings = settings;
            _scoped.Value = settings;
        }

        public GameSettings Settings { get; }

        public void Dispose() => _scoped.Value = _previous;
    }
}
