using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// Grows a row of elements at a fixed place: each click copies <see cref="Template"/>, puts the copy directly
/// before <see cref="Anchor"/> among the anchor's siblings, and then hands the click and the copy to
/// <see cref="Listener"/>, which decides what the new element shows. Without a listener a click does nothing.
/// </summary>
public sealed class ClickRelayItem : Trait, IClickHandler
{
    /// <summary>Told of every relayed click, after the new copy is in place.</summary>
    public interface IListener
    {
        void OnItemClicked(PointerEvent e, UiRect copy);
    }

    /// <summary>The element copied on every click.</summary>
    public UiRect? Template;

    /// <summary>The element before which every copy is inserted.</summary>
    public UiRect? Anchor;

    /// <summary>Receiver of relayed clicks; set by code only, may be empty.</summary>
    public IListener? Listener;

    /// <summary>
    /// A new copy of the template (with its children and traits) under the anchor's parent, keeping the
    /// template's local placement, at the anchor's sibling index, so it stands directly before the anchor.
    /// </summary>
    public UiRect CreateCopy()
    {
        var source = Template ?? throw new InvalidOperationException($"{Owner.PathName} has no template to copy");
        var before = Anchor ?? throw new InvalidOperationException($"{Owner.PathName} has no anchor to place copies before");
        var parent = before.Owner.Parent ?? throw new InvalidOperationException($"{Owner.PathName}: the anchor {before.Owner.PathName} has no parent to place copies under");
        var copy = source.Owner.Instantiate(parent, source.Owner.Name);
        copy.SetSiblingIndex(before.Owner.SiblingIndex);
        return copy.GetTrait<UiRect>() ?? copy.AddTrait<UiRect>();
    }

    void IClickHandler.OnPointerClick(PointerEvent e)
    {
        var to = Listener;
        if (to == null) return;
        UiRect copy;
        try
        {
            copy = CreateCopy();
        }
        catch (InvalidOperationException fault)
        {
            Scene?.Log.Error(fault.Message);
            return;
        }
        to.OnItemClicked(e, copy);
    }
}
