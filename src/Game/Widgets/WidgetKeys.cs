namespace Gridbots.Game.Widgets;

/// <summary>
/// The member keys of the widgets' JSON messages; the editors that read these messages use the same ones.
/// </summary>
public static class WidgetKeys
{
    // ----- option reply (the option menu's rows) -----

    /// <summary>Member of the option reply: the picked row's command (string).</summary>
    public const string OptionCommandKey = "command";

    /// <summary>Member of the option reply: the picked row's value (integer).</summary>
    public const string OptionValueKey = "value";

    /// <summary>Member of the option reply: the picked row's target index (integer).</summary>
    public const string OptionTargetKey = "target";

    // ----- inspector answers -----

    /// <summary>Key of the image row's answer, the request to remove the edited parameter record.</summary>
    public const string OperateRowKey = "operate";

    /// <summary>Value of the image row's answer.</summary>
    public const string OperateRowValue = "remove";

    /// <summary>First field key whose multiple choice may lose its last chosen option (the levers switched off).</summary>
    public const string SwitchOffLeversKey = "offs";

    /// <summary>Second field key whose multiple choice may lose its last chosen option (the levers switched on).</summary>
    public const string SwitchOnLeversKey = "ins";

    // ----- other messages -----

    /// <summary>Member of the icon reply: the picked icon's sprite name (string).</summary>
    public const string IconNameKey = "icon";

    /// <summary>Member of the show/hide toggles' state message: the visibility the click asks for (boolean).</summary>
    public const string ToggleStateKey = "show";
}

/// <summary>The child paths by which the widgets find their elements. Not for other subsystems.</summary>
internal static class WidgetPaths
{
    /// <summary>Below a refresh button's panel: the element carrying the server text panel.</summary>
    public const string TextPanelPath = "ServerText";

    /// <summary>Below a config text toggle's panel: the read-only text input.</summary>
    public const string ConfigFieldPath = "Field";

    /// <summary>Below a widget's own element: its icon image.</summary>
    public const string IconImagePath = "Icon";

    /// <summary>Below an option menu row's root: the row's content element, which carries the row's cell widget.</summary>
    public const string ItemContentPath = "Row";

    /// <summary>Below an option menu row's content: the row's icon image.</summary>
    public const string RowIconPath = "Icon";

    /// <summary>
    /// Below the element of a widget that opens a menu or the inspector: the mark shown while what it opened is
    /// open. Inactive in the templates.
    /// </summary>
    public const string OpenMarkPath = "OpenMark";

    /// <summary>The bar that shows that a list scrolls, below the list's viewport.</summary>
    public const string ScrollBarName = "ScrollBar";

    /// <summary>Below an option menu row's content: the row's label text.</summary>
    public const string RowLabelPath = "Label";
}
