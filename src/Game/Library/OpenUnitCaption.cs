using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Library;

/// <summary>
/// Names the unit whose documents the editors hold in the unit editor's caption, and says when its layout could
/// not be read (the board says why).
/// </summary>
public sealed class OpenUnitCaption : Trait
{
    public ItemDetailsArea? Details;
    public UiText? Caption;

    // The caption made for the name and state last seen: it is made again only when one of them changes.
    private string? _name;
    private bool _unreadable;
    private string _text = "";

    protected override void OnLateUpdate()
    {
        if (Caption == null || Details?.Opened is not { } item) return;
        string name = item.Name ?? "";
        bool unreadable = Details.Editor?.LayoutError != null;
        if (!string.Equals(_name, name, StringComparison.Ordinal) || _unreadable != unreadable)
        {
            _name = name;
            _unreadable = unreadable;
            _text = string.Format(unreadable ? LibraryStrings.LayoutUnreadable : LibraryStrings.UnitCaption, name);
        }
        if (Caption.Text != _text) Caption.Text = _text;
    }
}
