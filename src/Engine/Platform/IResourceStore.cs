namespace Gridbots.Engine.Platform;

/// <summary>
/// Resources shipped with the game and loaded by path, relative to the resources root
/// (<c>assets/Resources</c> in the install folder). Paths use '/' and may omit the file extension.
/// A missing resource gives null, never an exception.
/// </summary>
public interface IResourceStore
{
    /// <summary>The text of a resource, or null when there is none at that path.</summary>
    string? LoadText(string path);

    /// <summary>The bytes of a resource, or null when there is none at that path.</summary>
    byte[]? LoadBytes(string path);

    /// <summary>The resource paths (with extension) directly inside a folder, sorted ordinally; empty when missing.</summary>
    IReadOnlyList<string> List(string folder);
}
