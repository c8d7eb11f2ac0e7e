namespace Gridbots.Game.Play.Field;

/// <summary>Keys of the match description, its entries and the level request and reply.</summary>
public static class LevelJsonKeys
{
    /// <summary>The description message's one member: the array of entries.</summary>
    public const string Entries = "entries";

    public const string Layout = "layout";
    public const string Program = "program";
    public const string Name = "name";
    public const string Kind = "kind";
    public const string Value = "value";
    public const string Colour = "colour";
    public const string Sprite = "sprite";
}

/// <summary>Child paths and object names of the play field's objects.</summary>
public static class FieldPaths
{
    /// <summary>The two circle renderers below the play-field controller.</summary>
    public const string CircleA = "ZoneCircleA";
    public const string CircleB = "ZoneCircleB";

    /// <summary>A marker's picture and its mask.</summary>
    public const string MarkerSprite = "Sprite";
    public const string MarkerMask = "Mask";

    /// <summary>The child of a slot object with the sprite mask its level map object animates.</summary>
    public const string RevealMask = "Reveal";

    /// <summary>The busy indicator's label below its overlay.</summary>
    public const string BusyLabel = "Label";

    public const string Slot = "Slot";
    public const string Marker = "Marker";
}

/// <summary>Texts the player reads on the play screen.</summary>
public static class FieldStrings
{
    /// <summary>Added once a second to the busy indicator's text, up to six times.</summary>
    public const string BusySuffix = ".";

    /// <summary>A match for a stake that the player's balance does not cover, or without a signed-in player.</summary>
    public const string StakeRefused = "You cannot play this unit for a stake now.";

    /// <summary>A picked unit whose name cannot name a file. {0}: the name.</summary>
    public const string UnsafeName = "The unit name \"{0}\" cannot be used as a file name.";

    /// <summary>A picked unit that cannot be put on the field. {0}: the name; {1}: why (one of the reasons below).</summary>
    public const string UnitUnplayable = "The unit {0} cannot be played: {1}.";

    public const string ReasonUnreadable = "its files cannot be read";
    public const string ReasonDamagedLayout = "its layout file is damaged";
    public const string ReasonDamagedProgram = "its program file is damaged";
    public const string ReasonNoBlocks = "it has no blocks on its grid";

    /// <summary>{0}: the cap in KiB.</summary>
    public const string ReasonTooLarge = "it is larger than {0} KiB";

    /// <summary>A local match whose field could not be built.</summary>
    public const string MatchUnbuildable = "The match could not be set up.";

    /// <summary>The server's opponent could not be put on the field.</summary>
    public const string OpponentUnusable = "The opponent the server sent cannot be used.";

    public const string LossPrefix = "You paid ";
    public const string LossSuffix = " coins.";

    public const string SettledUnitPrefix = "Your unit ";
    public const string SettledUnitSuffix = " joins the opponents.";
    public const string BeatenPrefix = "You beat ";
    public const string BeatenSuffix = "!";
    public const string FeePrefix = "Fee: ";
    public const string FeeSuffix = " coins.";

    /// <summary>The server refused to settle the won match.</summary>
    public const string SettlementRefused = "The server did not settle this match.";
}
