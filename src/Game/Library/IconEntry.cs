namespace Gridbots.Game.Library;

/// <summary>One icon of the icon list.</summary>
public sealed class IconEntry
{
    /// <summary>The icon's sprite name in the icon folder.</summary>
    public string? SpriteName;
}
