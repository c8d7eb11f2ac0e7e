namespace Gridbots.Game.Library;

/// <summary>The child paths by which the library's cells and panels find their parts; their templates name their children by them.</summary>
public static class LibraryPaths
{
    /// <summary>Below a cell's root, and below an icon picker: the icon image.</summary>
    public const string IconPath = "Icon";

    /// <summary>Below a cell's root: the name label.</summary>
    public const string LabelPath = "Label";

    /// <summary>Below a cell's root, and below an icon picker: the kind badge.</summary>
    public const string BadgePath = "Badge";

    /// <summary>Below a selection cell's root: the tinted image.</summary>
    public const string TintPath = "Tint";

    /// <summary>Below a text field's panel: the input.</summary>
    public const string TextInputPath = "Input";

    /// <summary>Below a text field's panel: the close button.</summary>
    public const string CloseButtonPath = "Close";

    /// <summary>Below the unit's card: its close button.</summary>
    public const string CardCloseButton = "Close";

    /// <summary>Below a trade bar's panel: the sell and buy buttons, by the names the cooldown gate finds them.</summary>
    public const string SellButtonPath = Gridbots.Game.Account.AccountPaths.SellButton;

    public const string BuyButtonPath = Gridbots.Game.Account.AccountPaths.BuyButton;

    /// <summary>Below a count label: its text.</summary>
    public const string CountTextPath = "Text";

    // Resource paths of the library's pictures.

    /// <summary>The resource folder of the item icons, which the icon list lists.</summary>
    public const string IconFolder = "Icons/Units";

    /// <summary>What goes before an icon's name to make its resource path.</summary>
    public const string IconPathPrefix = IconFolder + "/";

    /// <summary>The icon of every item made from a server record.</summary>
    public const string ServerItemIcon = "Server";

    /// <summary>The badge of an owned item.</summary>
    public const string OwnedBadgePath = "Icons/Badges/Owned";

    /// <summary>The badge of an offered item.</summary>
    public const string OfferedBadgePath = "Icons/Badges/Offered";

    /// <summary>The text fields' icons, closed and open.</summary>
    public const string FieldClosedIcon = "Icons/Badges/Edit";

    public const string FieldOpenIcon = "Icons/Badges/Apply";
}
