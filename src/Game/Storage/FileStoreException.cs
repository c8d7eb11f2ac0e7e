namespace Gridbots.Game.Storage;

/// <summary>
/// A failure of the local file store: a refused name, or a file-system error on the file a name stands for.
/// It carries the name asked for and, when the name was accepted, its full path; the cause is the inner error.
/// </summary>
public sealed class FileStoreException : IOException
{
    public FileStoreException(string message, string name, string? fullPath, Exception? cause = null)
        : base(message, cause)
    {
        Name = name;
        FullPath = fullPath;
    }

    /// <summary>The name as the caller gave it.</summary>
    public string Name { get; }

    /// <summary>The full path of the name; null when the name itself was refused.</summary>
    public string? FullPath { get; }

    /// <summary>True when the name was refused before any file was touched.</summary>
    public bool IsRefusedName => FullPath == null;
}
