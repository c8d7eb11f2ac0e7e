namespace Gridbots.Game.Storage;

/// <summary>The fixed texts of the local file store.</summary>
public static class StorageTexts
{
    /// <summary>Put between the data folder's path and a name; '/' also separates the folders inside a name.</summary>
    public const string NameJoiner = "/";
}
