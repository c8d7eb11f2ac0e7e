namespace Gridbots.Game.Storage;

/// <summary>
/// The names and paths of the files that local storage and the start-up read and write, and the names of their
/// objects that code finds them by.
/// </summary>
public static class StoragePaths
{
    /// <summary>Put between the data folder's path and a name; '/' also separates the folders inside a name.</summary>
    public const string NameJoiner = "/";

    /// <summary>The folder of the data folder that the start-up makes: the item documents lie in it.</summary>
    public const string InstallFolderName = "Items";

    /// <summary>The starting item library, below the install folder's path.</summary>
    public const string LibrarySourcePath = "/Starting/library.json";

    /// <summary>The starting item documents: this, the item's name and the document's suffix, below the install folder's path.</summary>
    public const string ItemSourcePrefix = "/Starting/Items/";

    /// <summary>The starting sign-in record, below the install folder's path.</summary>
    public const string SignInSourcePath = "/Starting/device-login.json";

    /// <summary>The file that gets one launch note per completed start.</summary>
    public const string LaunchNoteName = "launches.log";

    /// <summary>The note appended at each completed start.</summary>
    public const string LaunchNoteText = "Gridbots started\n";

    /// <summary>Where a library file that cannot be read is moved, beside it in the data folder.</summary>
    public const string DamagedLibraryName = "library.damaged.json";

    /// <summary>The name used when <see cref="DamagedLibraryName"/> is taken; {0}: a number from 2.</summary>
    public const string NumberedDamagedLibraryName = "library.damaged-{0}.json";

    // Objects of local storage and the start-up.

    /// <summary>Name of the scene object made for the main-thread action queue.</summary>
    public const string QueueObjectName = "MainThreadQueue";

    /// <summary>The child of a panel divider that shows its grip; turned upright on a vertical divider.</summary>
    public const string SplitterMarkerPath = "Marker";
}

/// <summary>The texts of the start-up that the player reads: the loading panels, the back-key hint and the notices.</summary>
public static class StorageStrings
{
    /// <summary>The floating hint shown by the first press of the back key.</summary>
    public const string BackKeyHintText = "Press Esc again to quit";

    /// <summary>The back key's hint while the player has edits that are not saved.</summary>
    public const string BackKeyUnsavedHintText = "Unsaved changes! Press Esc again to quit without saving";

    public const string LoadingTitle = "Gridbots";

    public const string LoadingPreparing = "Preparing your workshop…";

    public const string LoadingCopying = "Copying the starting data";

    /// <summary>The loading panels' count of the starting files; {0}: those copied; {1}: all to copy.</summary>
    public const string LoadingFileCount = "{0} of {1} files";

    public const string LoadingTip = "Lay out a unit's blocks, give it a program, then send it into a match.";

    public const string LoadingFooter = "Press Esc twice to quit";

    /// <summary>Told once the game has started; {0}: what is wrong with the library; {1}: where it now lies.</summary>
    public const string MovedLibraryNotice =
        "Your item library could not be read ({0}). It was moved to {1}, and the game started with the starting library.";

    /// <summary>Told once the game has started; {0}: what is wrong with the settings file; {1}: where it now lies.</summary>
    public const string MovedPreferencesNotice =
        "Your settings could not be read ({0}). They were moved to {1}, and the game started with the default settings.";

    /// <summary>Told once the game has started; {0}: why the settings file cannot be read or moved.</summary>
    public const string UnsavedPreferencesNotice =
        "Your settings could not be read ({0}). The game started with the default settings, and changes to them are not saved until the file can be read again.";

    /// <summary>The button that closes the start-up notice.</summary>
    public const string NoticeCloseLabel = "OK";

    /// <summary>{0}: a parser's message; {1}, {2}: the line and character it names, from 1.</summary>
    public const string JsonErrorPlace = "{0} (line {1}, character {2})";

    /// <summary>{0}: the library file's path; {1}: what is wrong with it.</summary>
    public const string DamagedLibraryMessage =
        "The item library file {0} cannot be read ({1}), nor be moved aside. Move it aside or delete it, then start " +
        "the game again: the starting library will be copied in its place.";

    /// <summary>{0}: why the starting library cannot be used.</summary>
    public const string MissingStartingLibraryMessage =
        "The starting item library could not be read from the install folder ({0}). Reinstall the game.";

    /// <summary>{0}: the file's path; {1}: the cause.</summary>
    public const string WriteFailedMessage = "The file {0} could not be written ({1}). Check the data folder, then start the game again.";

    /// <summary>{0}: the cause.</summary>
    public const string PreparationFailedMessage = "Preparing the starting data failed ({0}). Start the game again.";
}
