namespace Gridbots.Server.Tests;

/// <summary>
/// A fresh folder under the system's temporary folder, deleted with everything in it on dispose. The server's
/// tests keep their own (the game has one in its engine): they build the server alone, not the game's engine.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gridbots-" + Guid.NewGuid().ToString("N"));

    /// <summary>The path of a file (or folder) inside this one.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open elsewhere only leaves the folder behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
