namespace Gridbots.Game.Storage;

/// <summary>
/// Whether a name may stand for files of its own: an item's name is put into the names of its documents, so it
/// must be a plain file name on every system the game runs on.
/// </summary>
public static class ItemNameCheck
{
    /// <summary>Characters a name keeps at most.</summary>
    public const int MaxLength = 64;

    private static readonly char[] _refused = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>Why the name cannot name files; null when it can.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "it is empty";
        if (name.Length > MaxLength) return $"it is longer than {MaxLength} characters";
        if (name is "." or "..") return "it is a folder reference";
        if (name.IndexOfAny(_refused) >= 0) return "it holds one of / \\ : * ? \" < > |";
        foreach (char c in name)
            if (char.IsControl(c)) return "it holds a control character";
        if (name[^1] is '.' or ' ') return "it ends with a dot or a space";
        if (name[0] == ' ') return "it starts with a space";
        return null;
    }

    /// <summary>The name unchanged; <see cref="FileStoreException"/> saying why when it cannot name files.</summary>
    public static string Require(string? name)
    {
        string? why = Problem(name);
        if (why != null) throw new FileStoreException($"The name '{name}' cannot name files: {why}.", name ?? "", null);
        return name!;
    }
}
