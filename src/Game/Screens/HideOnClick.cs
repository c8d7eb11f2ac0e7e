using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Screens;

/// <summary>
/// Hides an object when its element is clicked: the close button of a hint bubble. Being a field of a trait,
/// the target of a copied bubble is the copy itself.
/// </summary>
public sealed class HideOnClick : Trait, IClickHandler
{
    /// <summary>The object hidden by a click.</summary>
    public SceneObject? Target;

    public void OnPointerClick(PointerEvent e) => Target?.SetActive(false);
}
