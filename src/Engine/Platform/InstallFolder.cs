namespace Gridbots.Engine.Platform;

/// <summary>The outcome of reading a file: its text, or the error that stopped the read.</summary>
public sealed record FileReadResult(bool Ok, string Text, string? Error)
{
    public static FileReadResult Success(string text) => new(true, text, null);
    public static FileReadResult Failure(string error) => new(false, "", error);
}

/// <summary>The read-only folder shipped with the game (assets/ next to the binary).</summary>
public sealed class InstallFolder
{
    public InstallFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The resources inside it (Resources/).</summary>
    public string ResourcesRoot => Path.Combine(Root, "Resources");

    /// <summary>
    /// Reads a file asynchronously; the task completes off the main thread, so a routine waiting on it resumes in a
    /// later frame. A failed read completes with an error result, never an exception.
    /// </summary>
    public Task<FileReadResult> ReadAsync(string fullPath)
    {
        return Task.Run(() =>
        {
            try { return FileReadResult.Success(File.ReadAllText(fullPath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return FileReadResult.Failure(e.Message);
            }
        });
    }

    /// <summary>The install folder next to the running binary.</summary>
    public static InstallFolder NextToBinary() => new(Path.Combine(AppContext.BaseDirectory, "assets"));
}
