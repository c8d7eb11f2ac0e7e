using System.Globalization;
using Gridbots.Game.Account;
using Gridbots.Game.Net;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Desktop;

/// <summary>The window's command-line options.</summary>
public sealed record DesktopOptions(string? ScreenshotPath, int Frames, string Scene = DesktopOptions.GameScene, string? ShotsFolder = null)
{
    /// <summary>The game server named by <c>--server URL</c>; null when the command line names none.</summary>
    public string? Server { get; init; }

    /// <summary>
    /// The process's settings: the game server named on the command line, else by <c>$GRIDBOTS_SERVER</c>, else the
    /// local one; the record service on that same server; the access code of <c>$GRIDBOTS_ACCESS_CODE</c> when set.
    /// </summary>
    public GameSettings GameSettings(Func<string, string?> environment)
    {
        string address = Server ?? (environment(GameServerConfig.ServerVariable) is { Length: > 0 } v ? v : GameServerConfig.LocalServerAddress);
        return new GameSettings
        {
            GameServerAddress = address,
            // The record service is served by the game server: it follows the server the game was given.
            ServiceBaseUrl = address + ServiceProtocolTexts.ServicePrefix,
            AccessCode = environment(AccountSettings.AccessCodeVariable),
        };
    }

    public static string Usage =>
        $"usage: Gridbots.Desktop [--data DIR] [--server URL] [--scene {string.Join("|", DesktopScenes.All.Select(e => e.Name))}] [--screenshot FILE.png --frames N] [--shots DIR]";

    /// <summary>The game itself (the default).</summary>
    public const string GameScene = "game";

    /// <summary>A test scene with one of every widget kind.</summary>
    public const string WidgetsScene = "widgets";

    /// <summary>A button filling the window and the space bar, each click and press counted on standard output.</summary>
    public const string InputScene = "input";

    /// <summary>Two bodies steered by small trees along paths on a grid with obstacles.</summary>
    public const string PlayfieldDemoScene = "playfield-demo";

    /// <summary>The start screen with the option menu open over it.</summary>
    public const string OptionMenuOverlayScene = "optionmenu";

    /// <summary>The game with the unit editor's inspector open on the program's first condition chip.</summary>
    public const string UnitEditorScene = "unit-editor";

    /// <summary>The unit editor with the inspector opened by the program's first shoot chip, as its click opens it.</summary>
    public const string UnitEditorActionScene = "unit-editor-action";

    /// <summary>The game with the save dialog open after an edit of the unit.</summary>
    public const string SaveDialogScene = "save-dialog";

    /// <summary>The game with the settings screen open.</summary>
    public const string SettingsScene = "settings";

    /// <summary>The game with the library's details card open.</summary>
    public const string LibraryCardScene = "library-card";

    /// <summary>The game with a local match of two starting units started as soon as the data is in place.</summary>
    public const string MatchScene = "match";

    /// <summary>The same match, with the opponent's unit destroyed after a moment so that the outcome shows.</summary>
    public const string MatchOutcomeScene = "match-outcome";

    /// <summary>The game with the account dialog open.</summary>
    public const string AccountScene = "account";

    /// <summary>The game after a device sign-in through the account dialog, the dialog open on the signed-in player.</summary>
    public const string AccountSignedInScene = "account-signed-in";

    /// <summary>The game walked by a script of clicks up to a local match's outcome, with a screenshot of each screen.</summary>
    public const string RoadScene = "road";

    /// <summary>The script's second visit, on the same data folder: sign-in, a purchase and a staked match.</summary>
    public const string RoadReturnScene = "road-return";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        string? shot = null;
        int frames = 1;
        string scene = GameScene;
        string? shots = null;
        string? server = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--screenshot":
                    shot = Value(args, ++i, "--screenshot");
                    break;
                case "--frames":
                    string n = Value(args, ++i, "--frames");
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a positive whole number, not '{n}'");
                    break;
                case "--scene":
                    scene = Value(args, ++i, "--scene");
                    if (DesktopScenes.Find(scene) == null)
                        throw new ArgumentException($"unknown scene '{scene}' (known: {string.Join(", ", DesktopScenes.All.Select(e => e.Name))})");
                    break;
                case "--shots":
                    shots = Value(args, ++i, "--shots");
                    break;
                case "--data":
                    Value(args, ++i, "--data");
                    break;
                case GameServerConfig.ServerOption:
                    server = Value(args, ++i, GameServerConfig.ServerOption);
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return new DesktopOptions(shot == null ? null : Path.GetFullPath(shot), frames, scene, shots == null ? null : Path.GetFullPath(shots)) { Server = server };
    }

    private static string Value(IReadOnlyList<string> args, int i, string option) =>
        i < args.Count && args[i].Length > 0 ? args[i] : throw new ArgumentException($"{option} needs a value");
}
