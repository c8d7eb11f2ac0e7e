/*
 * Gives widget tests a headless scene with a canvas, and a trait that records pointer events. The
 * fixture creates the host, then the canvas in the host's scene; its helpers place elements under
 * the canvas root or a given parent. A test steps Host to make layout, input and drawing happen,
 * and disposes the fixture to release the host.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Widgets;

/// <summary>A headless scene with one canvas at the reference size (one layout unit = one pixel).</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// A screen of another size scales the canvas, so 2560 × 1440 draws a unit as two pixels.
    /// Without given resources the store is empty.
    /// </summary>
    public UiFixture(Vector2? screen = null, IResourceStore? resources = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            ScreenSize = screen ?? new Vector2(1280, 720),
            Resources = resources ?? new MemoryResourceStore(),
        });
        Canvas = UiCanvas.Create(Host.Scene);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public UiCanvas Canvas { get; }

    public SceneObject Root => Canvas.Owner;

    public UiSystem Ui => Scene.GetOrCreateService<UiSystem>();

    /// <summary>A plain coloured, hittable element at a screen rectangle.</summary>
    public UiImage Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var image = UiBuild.Image(parent ?? Root, name, Gridbots.Engine.Drawing.Rgba.White);
        image.Rect.SetTopLeft(x, y, w, h);
        return image;
    }

    /// <summary>
    /// The name is also what a click adds to the log, so buttons sharing one list record the order
    /// in which they were clicked.
    /// </summary>
    public UiButton Button(string name, float x, float y, float w, float h, List<string> log, SceneObject? parent = null)
    {
        var button = UiBuild.Button(parent ?? Root, name, name);
        button.Owner.GetTrait<UiRect>()!.SetTopLeft(x, y, w, h);
        button.Clicked.AddListener(() => log.Add(name));
        return button;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the pointer events an element receives.</summary>
public sealed class PointerRecorder : Trait, IClickHandler, IPressHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, IDropHandler, IHoldHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Grows together with the "drag" entries in Events, one delta for each and in the same order.
    /// </summary>
    public readonly List<Vector2> Deltas = new();
    /// <summary>
    /// Overwritten by each hold event and not noted in Events, so holding does not disturb checks
    /// of the event order.
    /// </summary>
    public float LastHeld;

    public void OnPointerClick(PointerEvent e) => Events.Add("click");
    public void OnPointerPress(PointerEvent e) => Events.Add("press");
    public void OnPointerRelease(PointerEvent e) => Events.Add("release");
    public void OnDragBegin(PointerEvent e) => Events.Add("begin");
    public void OnDragMove(PointerEvent e) { Events.Add("drag"); Deltas.Add(e.Delta); }
    public void OnDragEnd(PointerEvent e) => Events.Add("end");
    public void OnDrop(PointerEvent e) => Events.Add("drop");
    public void OnPointerHold(PointerEvent e) => LastHeld = e.HeldTime;
}
