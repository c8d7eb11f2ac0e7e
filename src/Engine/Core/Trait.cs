using System.Collections;

namespace Gridbots.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>.
/// <para>Lifecycle, in order, for each trait:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, the first time its object is active in a scene (at once when added to such
/// an object, otherwise when the object is first activated). Runs even if the trait itself is disabled.</item>
/// <item><see cref="OnEnable"/>: each time it becomes live (object active in the scene and trait enabled), right
/// after <see cref="OnCreate"/> the first time.</item>
/// <item><see cref="OnStart"/>: once, at the start of the update phase of the first frame in which it is live,
/// before its first <see cref="OnUpdate"/>. A trait that becomes live during another trait's start call is
/// started in the same frame; one that becomes live later in a frame is started in the next frame.</item>
/// <item><see cref="OnFixedUpdate"/>, <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/>: each frame while live
/// (fixed steps run zero or more times a frame, before the updates).</item>
/// <item><see cref="OnDisable"/>: each time it stops being live (disabled, its object or a parent deactivated,
/// or destroyed).</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which it or its object was destroyed, if it
/// was ever created.</item>
/// </list>
/// Routines started on a trait end for good when its object stops being active in the scene or is destroyed;
/// disabling only the trait does not stop them. An error thrown from any of these calls is logged with its
/// stack and ends only that call.
/// </summary>
public abstract class Trait
{
    private SceneObject? _owner;
    private bool _enabled = true;
    internal bool Created;
    internal bool Live;
    internal bool Started;
    internal bool DestroyPending;
    internal readonly List<RoutineHandle> Routines = new();

    /// <summary>The object this trait is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("trait is not attached");

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>The scene the owner belongs to, or null for a detached object.</summary>
    public Scene? Scene => _owner?.Scene;

    /// <summary>The scene, for traits that only run inside one.</summary>
    protected Scene World => Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.Scene?.RefreshTrait(this);
        }
    }

    /// <summary>True once the trait or its object has been destroyed (at the end of the frame it was asked).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Live: created, enabled and on an object that is active in the scene.</summary>
    public bool IsLive => Live;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a routine: its first part runs at once, up to its first pause. Refused (logged, returns a finished
    /// handle) when the object is not active in a scene.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(this, routine);
        var scene = Scene;
        if (scene == null || !Owner.ActiveInHierarchy || IsDestroyed)
        {
            handle.Stop();
            scene?.Log.Warning($"routine not started: {Owner.Name} is not active");
            return handle;
        }
        AddRoutine(handle);
        if (!handle.Step(scene, firstRun: true)) RemoveRoutine(handle);
        return handle;
    }

    /// <summary>Stops one routine of this trait.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle == null) return;
        handle.Stop();
        RemoveRoutine(handle);
    }

    /// <summary>Stops every routine of this trait.</summary>
    public void StopAllRoutines()
    {
        foreach (var r in Routines) r.Stop();
        if (Routines.Count == 0) return;
        Routines.Clear();
        _owner!.RoutineTraits--;
    }

    // The routine list changes only here, so that the owner's count of traits with routines stays right.
    private void AddRoutine(RoutineHandle handle)
    {
        Routines.Add(handle);
        if (Routines.Count == 1) _owner!.RoutineTraits++;
    }

    internal void RemoveRoutine(RoutineHandle handle)
    {
        if (Routines.Remove(handle) && Routines.Count == 0) _owner!.RoutineTraits--;
    }

    /// <summary>Number of routines of this trait still running.</summary>
    public int RunningRoutines => Routines.Count(r => !r.IsFinished);

    /// <summary>Calls an action after a delay in game seconds (as a routine of this trait).</summary>
    public RoutineHandle CallLater(float seconds, Action action)
    {
        return StartRoutine(Delayed(seconds, action));

        static IEnumerator Delayed(float s, Action a)
        {
            yield return Wait.Seconds(s);
            a();
        }
    }

    /// <summary>Removes this trait at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        var scene = Scene;
        if (scene == null)
        {
            _owner?.RemoveTraitNow(this);
            IsDestroyed = true;
            return;
        }
        DestroyPending = true;
        scene.QueueDestroy(this);
    }

    /// <summary>Shortcut for <c>Owner.GetTrait&lt;T&gt;()</c>.</summary>
    public T? GetTrait<T>() where T : class => Owner.GetTrait<T>();
}
