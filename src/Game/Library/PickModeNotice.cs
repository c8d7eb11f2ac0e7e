using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Library;

/// <summary>
/// Tells the player while the library's cards add their units to the match (pick mode), and offers the way out:
/// Escape ends picking as a click on the current-unit row does, the slot taking the library's replies and the
/// cards opening their units again. The Escape is then taken, so it does not also count toward quitting. Put it
/// on an object that stays active with the library; it shows its text only while picking.
/// </summary>
public sealed class PickModeNotice : Trait, IInputHandler
{
    public LibraryGridAdapter? Grid;

    /// <summary>The current-unit row, which takes the library's replies once picking ends.</summary>
    public ItemOpenPanel? CurrentUnit;

    /// <summary>The text shown while picking.</summary>
    public UiText? Text;

    private Scene? _scene;

    /// <summary>True while a card click hands its unit to the match.</summary>
    public bool Picking => Grid != null && string.Equals(Grid.CardMode, LibraryKeys.PickMode, StringComparison.Ordinal);

    protected override void OnEnable()
    {
        _scene = World;
        _scene.AddInputHandler(this);
    }

    protected override void OnDisable()
    {
        _scene?.RemoveInputHandler(this);
        _scene = null;
    }

    /// <summary>Ends picking: the cards open their units and the current-unit row takes the library's replies.</summary>
    public void EndPicking()
    {
        if (Grid == null || !Picking) return;
        Grid.CardMode = LibraryKeys.OpenMode;
        Grid.Receiver = CurrentUnit?.OwnElement;
    }

    public void HandleInput(Scene scene, InputState input)
    {
        if (!Picking) return;
        for (int i = 0; i < input.Events.Count; i++)
        {
            var e = input.Events[i];
            if (e.Kind != InputEventKind.KeyDown || e.Key != Key.Escape || e.Repeat || input.IsHandled(i)) continue;
            input.MarkHandled(i);
            EndPicking();
            return;
        }
    }

    protected override void OnLateUpdate()
    {
        if (Text == null) return;
        bool picking = Picking;
        if (Text.Owner.ActiveSelf != picking) Text.Owner.SetActive(picking);
    }
}
