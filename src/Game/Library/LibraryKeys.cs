using Gridbots.Game.Storage;

namespace Gridbots.Game.Library;

/// <summary>The keys of the item library: its file, its JSON keys and message values, and the item documents' names.</summary>
public static class LibraryKeys
{
    /// <summary>The item library file in the data folder.</summary>
    public const string LibraryFileName = "library.json";

    /// <summary>The member of the library file that holds the array of item objects.</summary>
    public const string LibraryListKey = "items";

    /// <summary>An item object's name; also the name member of the item messages between widgets.</summary>
    public const string ItemNameKey = "name";

    /// <summary>An item object's kind, as its number; also the kind member of the item messages.</summary>
    public const string ItemKindKey = "kind";

    /// <summary>An item object's int value; also the value member of the item messages.</summary>
    public const string ItemValueKey = "value";

    /// <summary>An item object's icon sprite name (a bare name, no path).</summary>
    public const string ItemIconKey = "icon";

    /// <summary>The item messages' member with the icon's resource path (the icon folder prefix and the name).</summary>
    public const string ItemIconPathKey = "iconPath";

    /// <summary>The item action message's first member: the action text.</summary>
    public const string ItemActionKey = "action";

    /// <summary>The action that puts the message's item into the receiver.</summary>
    public const string ReplaceAction = "apply";

    /// <summary>The action that takes the receiver's item away; also the sold notice of the sell button.</summary>
    public const string RemoveAction = "remove";

    /// <summary>The grid's card mode in which a card click opens its item.</summary>
    public const string OpenMode = "open";

    /// <summary>The grid's card mode in which a card click hands its item to the receiver.</summary>
    public const string PickMode = "pick";

    /// <summary>The text fields' edit-state message member.</summary>
    public const string EditStateKey = "edit";

    /// <summary>Start of both document names of an item: the folder the start-up makes.</summary>
    public const string LayoutFilePrefix = StoragePaths.InstallFolderName + StoragePaths.NameJoiner;

    /// <summary>End of an item's layout document name.</summary>
    public const string LayoutFileSuffix = ".layout.json";

    /// <summary>End of an item's program document name.</summary>
    public const string ProgramFileSuffix = ".program.json";
}

/// <summary>Texts of the item library that the player reads.</summary>
public static class LibraryStrings
{
    /// <summary>Tooltips of the library's sign and icon buttons.</summary>
    public const string AddToMatchTooltip = "Add a unit to the match";
    public const string CloseCardTooltip = "Close the card";
    public const string FieldDoneTooltip = "Done";
    public const string IconPickerTooltip = "Change the icon";

    public const string NoItems = "The library holds no units yet.";
    public const string LibraryUnreadable = "The library cannot be read.";

    /// <summary>The unit editor's caption. {0}: the unit's name.</summary>
    public const string UnitCaption = "Unit: {0}";
    /// <summary>The caption of a unit whose layout cannot be read. {0}: the unit's name.</summary>
    public const string LayoutUnreadable = "Unit: {0} · its layout cannot be read";

    public const string NameTaken = "That name is taken.";
    public const string NameClashesInCase = "Another unit has that name in other letter case.";
    public const string NameUnsafe = "A unit's name cannot hold / \\ : * ? \" < > | or end in a dot or space.";

    /// <summary>{0}: what went wrong.</summary>
    public const string RenameFailed = "The unit could not be renamed: {0}";

    /// <summary>{0}: the unit's name; {1}: what went wrong.</summary>
    public const string OpenFailed = "{0} cannot be opened: {1}";

    public const string BoughtPrefix = "Bought ";
    public const string PricePrefix = "Paid ";
    public const string SoldPrefix = "Sold for ";
    public const string CommonSuffix = "!";
    public const string CannotAfford = "Not enough coins.";

    /// <summary>{0}: the balance.</summary>
    public const string Balance = "Coins: {0}";
    public const string Offline = "Offline: your own units";
    public const string SignedOut = "Signed out: your units";

    /// <summary>The label of the button that has the server withdraw an owned unit and makes it the player's own again.</summary>
    public const string TakeBack = "Withdraw from server";

    /// <summary>The label of the card's button that takes a picked unit off the match selection.</summary>
    public const string TakeOffMatch = "Take off the match";

    /// <summary>The card's apply button, by the widget that listens on the library: the current-unit row, the
    /// picked entry of the unit shown, another picked entry ({0}: its name), the match picker.</summary>
    public const string MakeCurrent = "Make it the current unit";
    public const string UpdatePicked = "Update it in the match";
    public const string ReplacePicked = "Put it in the match for {0}";
    public const string AddToMatch = "Add it to the match";

    /// <summary>Shown while the library's cards add their units to the match.</summary>
    public const string Picking = "Picking for the match: each unit you click is added. Esc or the current unit ends picking.";

    public const string NoUnitOpen = "No unit open";
    public const string MissingItem = "That unit is no longer in the library.";
}
