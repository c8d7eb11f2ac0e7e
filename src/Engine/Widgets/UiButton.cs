using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// A clickable element: a click (press and release on it without a drag) calls the <see cref="Clicked"/>
/// listeners while the button is <see cref="Interactable"/>. A button that is not interactable is shown greyed
/// (its target graphic tinted) and ignores clicks. Other traits on the same element can take the click
/// themselves through <see cref="IClickHandler"/>.
/// </summary>
public class UiButton : Trait, IClickHandler, IPressHandler, ICopyAware
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>The graphic tinted for the pressed and greyed looks; by default the graphic on the element.</summary>
    public UiGraphic? TargetGraphic;

    public Rgba NormalTint = Rgba.White;
    public Rgba PressedTint = new(200, 200, 200);
    public Rgba DisabledTint = new(128, 128, 128, 160);

    /// <summary>Listeners of a click.</summary>
    public UiEvent Clicked { get; private set; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
            UpdateLook();
        }
    }

    public bool IsPressed => _pressed;

    protected internal override void OnCreate()
    {
        TargetGraphic ??= Owner.GetTrait<UiGraphic>();
        UpdateLook();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        UpdateLook();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!_interactable) return;
        Clicked.Invoke(Scene?.Log);
    }

    public void OnPointerPress(PointerEvent e)
    {
        if (!_interactable) return;
        _pressed = true;
        UpdateLook();
    }

    public void OnPointerRelease(PointerEvent e)
    {
        _pressed = false;
        UpdateLook();
    }

    /// <summary>Runs the click as if the player clicked (only while interactable and live).</summary>
    public void Press()
    {
        if (IsLive) OnPointerClick(new PointerEvent());
    }

    private void UpdateLook()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : NormalTint;
    }

    public virtual void AfterCopy(CopyMap map) => Clicked = Clicked.CopyFor(map);
}
