namespace Gridbots.Game.Library;

/// <summary>One icon of the icon list.</summary>
public sealed class IconEntry
{
    /// <summary>The icon's name in the icon folder (its resource path without the folder and extension).</summary>
    public string? IconName;
}
