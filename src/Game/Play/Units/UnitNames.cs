namespace Gridbots.Game.Play.Units;

/// <summary>
/// Fixed names that the program tree builder and the behaviour assets under Behaviors/ share: labels of the
/// structural tasks, the tree's target variables and the label separator. They must match the assets.
/// </summary>
public static class TreeNames
{
    /// <summary>Every reference task the builder has not yet claimed.</summary>
    public const string Reference = "slot";

    /// <summary>The reference task that receives the program frame and the step slots.</summary>
    public const string Root = "root";

    /// <summary>Followed by 0, 1, 2, …: the step reference tasks in tree order.</summary>
    public const string StepReferencePrefix = "step";

    /// <summary>A step's actions reference task once claimed.</summary>
    public const string Actions = "actions";

    public const string Clean = "clean";
    public const string Zero = "zero";

    /// <summary>The tree's target variables: the nearest unit, bomb and wall found this pass.</summary>
    public const string UnitTarget = "UnitTarget";
    public const string BombTarget = "BombTarget";
    public const string WallTarget = "WallTarget";

    /// <summary>Between the step index and the block kind in a compiled task's label and a path name.</summary>
    public const string LabelSeparator = ":";
}

/// <summary>Scene tags and physics layer names of play-field objects.</summary>
public static class FieldTags
{
    /// <summary>Scene tags that the nearby condition looks for: units, bombs (cast projectiles) and walls (cast blocks).</summary>
    public const string Unit = "Unit";
    public const string Bomb = "Bomb";
    public const string Wall = "Wall";

    /// <summary>Layer of unit hulls.</summary>
    public const string UnitLayer = "Units";

    /// <summary>Layer of cast blocks and bombs: a cast point with one of these within reach casts nothing.</summary>
    public const string BlockingLayer = "Blocks";

    /// <summary>Layer of flying bullets.</summary>
    public const string ShotLayer = "Shots";
}

/// <summary>Keys of the two JSON forms the play field hands to a unit: the tree-builder program and the cast-point list.</summary>
public static class UnitJsonKeys
{
    public const string Steps = "steps";
    public const string Conditions = "conditions";
    public const string Actions = "actions";
    public const string Kind = "kind";
    public const string Parameters = "parameters";

    public const string Points = "points";
    public const string PointName = "name";
    public const string PointType = "type";
    public const string PointPosition = "position";

    // Fields of the parameter records, as the block model writes them.
    public const string Blocks = "blocks";
    public const string Tags = "tags";
    public const string Levers = "levers";
    public const string Energy = "energy";
    public const string Tag = "tag";
    public const string Coordinate = "coordinate";
    public const string Offs = "offs";
    public const string Ins = "ins";
    public const string Keep = "keep";
    public const string MaxDistance = "maxDistance";

    // Keys of the editor's layout file that the play forms are made from.
    public const string LayoutCells = "blocks";
    public const string CellId = "id";
    public const string CellType = "type";
    public const string CellRow = "row";
    public const string CellColumn = "column";
}

/// <summary>Resource paths of the units' behaviour assets, sounds and pictures, and the names of their child objects.</summary>
public static class UnitPaths
{
    public const string TreeSource = "Behaviors/Program/Unit";
    public const string StartBehavior = "Behaviors/Program/Start";
    public const string ProgramFrameBehavior = "Behaviors/Program/ProgramFrame";
    public const string StepSlotBehavior = "Behaviors/Program/StepSlot";
    public const string StepFrameBehavior = "Behaviors/Program/StepFrame";
    public const string ActionsBehavior = "Behaviors/Program/Actions";
    public const string FlockBehavior = "Behaviors/Flock";

    /// <summary>Folder of the cast points' pictures, followed by the block type's image name.</summary>
    public const string PointSpriteFolder = "Icons/";

    public const string BlockCastSound = "Sounds/Units/BlockCast";
    public const string BulletCastSound = "Sounds/Units/BulletCast";
    public const string UnitHitSound = "Sounds/Units/UnitHit";
    public const string OtherHitSound = "Sounds/Units/OtherHit";
    public const string UnitDeathSound = "Sounds/Units/UnitDeath";
    public const string OtherDeathSound = "Sounds/Units/OtherDeath";

    public const string BulletSprite = "Sprites/Units/Bullet";
    public const string BombSprite = "Sprites/Units/Bomb";
    public const string WallSprite = "Sprites/Units/Wall";
    public const string HitMarkerSprite = "Sprites/Units/Hit";
    public const string DeathMarkerSprite = "Sprites/Units/Death";
    public const string CoverSprite = "Sprites/Units/Cover";

    // Names of child objects that components look up by name.

    /// <summary>The descendant whose sprite is an object's death or impact marker.</summary>
    public const string Marker = "Marker";

    /// <summary>The unit's picture shown while its cast points are hidden.</summary>
    public const string Cover = "Cover";

    /// <summary>Parent of the unit's cast points.</summary>
    public const string Points = "Points";

    /// <summary>The unit's outline, drawn and used as its collider.</summary>
    public const string Hull = "Hull";
}
