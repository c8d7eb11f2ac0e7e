/*
 * Resolves the folder by falling through sources in a fixed order, with the first usable one
 * winning. It only computes a path and neither creates the folder nor checks that it exists.
 */
namespace Gridbots.Engine.Platform;

/// <summary>Finds the game's data folder: a command-line option, an environment variable, or the user's data folder.</summary>
public static class DataFolder
{
    public const string Option = "--data";
    public const string EnvironmentVariable = "GRIDBOTS_DATA";
    public const string AppFolderName = "gridbots";

    public static string Resolve(IReadOnlyList<string> args, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        // The bound skips an option that comes last with no value; an empty value is passed over
        // too.
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == Option && args[i + 1].Length > 0) return Path.GetFullPath(args[i + 1]);
        string? fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return Path.GetFullPath(fromEnv);
        string? xdg = env("XDG_DATA_HOME");
        // A relative value is ignored; /srv/x gives /srv/x/gridbots.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
