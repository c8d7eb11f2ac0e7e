using Gridbots.Engine;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// Rolls the content of its object's scroll area up through the viewport by code, for an area the player does
/// not move (an <see cref="InertScrollArea"/>): it rests at the top, moves at <see cref="Speed"/> to the end,
/// rests there and starts at the top again. Content that fits its viewport stays at the top.
/// </summary>
public sealed class ScrollRoll : Trait
{
    /// <summary>Layout units a second.</summary>
    public float Speed = 12f;

    /// <summary>Seconds the content rests at the top and at the end.</summary>
    public float RestSeconds = 3f;

    private float _rested;
    private bool _atEnd;

    protected override void OnUpdate()
    {
        var area = Owner.GetTrait<UiScrollView>();
        if (area?.Content == null) return;
        var (min, max) = area.ContentBounds();
        float hidden = area.Vertical ? max.Y - min.Y - area.ViewRect.Size.Y : max.X - min.X - area.ViewRect.Size.X;
        if (hidden <= 0.5f)
        {
            if (area.ScrollOffset != 0) area.ScrollOffset = 0;
            (_rested, _atEnd) = (0, false);
            return;
        }
        if (_rested < RestSeconds)
        {
            _rested += World.Clock.DeltaTime;
            return;
        }
        if (_atEnd)
        {
            area.ScrollOffset = 0;
            (_rested, _atEnd) = (0, false);
            return;
        }
        float next = MathF.Min(hidden, area.ScrollOffset + Speed * World.Clock.DeltaTime);
        area.ScrollOffset = next;
        if (next >= hidden) (_rested, _atEnd) = (0, true);
    }
}
