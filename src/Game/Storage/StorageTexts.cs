namespace Gridbots.Game.Storage;

/// <summary>The fixed texts of local storage and start-up: file names, paths, object names and messages.</summary>
public static class StorageTexts
{
    /// <summary>Put between the data folder's path and a name; '/' also separates the folders inside a name.</summary>
    public const string NameJoiner = "/";

    /// <summary>Name of the scene object made for the main-thread action queue.</summary>
    public const string QueueObjectName = "MainThreadQueue";
}
