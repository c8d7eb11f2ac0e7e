using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Widgets;

namespace Gridbots.Game.Widgets;

/// <summary>
/// Turns its object, every frame, about the vertical axis toward the mouse pointer: the object closes the
/// fraction <see cref="Smoothing"/> of the remaining turn per frame (not scaled by the frame time).
/// </summary>
public sealed class MouseFacingRotator : Trait
{
    /// <summary>Fraction of the remaining turn made each frame.</summary>
    public float Smoothing = 0.15f;

    private SceneObject? _self;

    protected override void OnCreate() => _self = Owner;

    protected override void OnUpdate()
    {
        var self = _self ?? Owner;
        var target = TargetRotation(World.Input.PointerPosition, ScreenPoint(World, self.LocalPosition));
        var turned = Quaternion.Slerp(self.WorldRotation, target, Smoothing);
        // The engine composes a world rotation as local × parent's world rotation.
        self.LocalRotation = self.Parent == null ? turned : turned * Quaternion.Inverse(self.Parent.WorldRotation);
    }

    /// <summary>
    /// The turn that faces a pointer from an object's screen point: the pointer's angle from the point, with y
    /// counted upwards (the screen's y points down), taken negatively about the vertical axis.
    /// </summary>
    public static Quaternion TargetRotation(Vector2 pointer, Vector2 objectPoint)
    {
        float angle = MathF.Atan2(objectPoint.Y - pointer.Y, pointer.X - objectPoint.X);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
    }

    /// <summary>The screen point of a world position through the main camera (or the widget layer's projection).</summary>
    private static Vector2 ScreenPoint(Scene scene, Vector3 world)
    {
        var camera = ViewCamera.Main(scene);
        if (camera != null) return camera.WorldToScreen(world);
        scene.GetOrCreateService<UiSystem>().Projector.WorldToScreen(world, out var screen);
        return screen;
    }
}
