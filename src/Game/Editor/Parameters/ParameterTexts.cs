namespace Gridbots.Game.Editor.Parameters;

/// <summary>The fixed texts of the step parameter panel: the keys of its descriptions and its child paths.</summary>
public static class ParameterTexts
{
    /// <summary>A description's array of inspector rows.</summary>
    public const string RowsKey = "rows";

    /// <summary>The member of the title object among the rows.</summary>
    public const string TitleKey = "title";

    /// <summary>The inspector's title text, below the object that carries the inspector.</summary>
    public const string InspectorTitlePath = "Title";
}
