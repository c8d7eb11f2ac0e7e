using Gridbots.Engine.Drawing;
using Gridbots.Engine.Input;
using Gridbots.Engine.Platform;

namespace Gridbots.Engine;

/// <summary>
/// A running scene: root objects, game time, the shared random generator, input, platform services, the
/// scene's services (one of each type, see <see cref="GetOrCreateService{T}"/>) and the frame pipeline that
/// both hosts drive.
/// <para>One frame (<see cref="RunFrame"/>): advance time; take the frame's input and hand
/// it to the input handlers; start traits that became live; fixed steps; updates; routines; late updates;
/// end-of-frame destruction; build the draw list.</para>
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Trait> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<IInputHandler> _inputHandlers = new();
    private readonly List<IFrameHook> _frameHooks = new();
    private float _fixedAccumulator;

    // The scene's services by type. Any thread may look one up (a worker finds the main-thread queue), so the
    // table is guarded; it is read only when a service is asked for, never by the frame itself.
    private readonly Dictionary<Type, object> _services = new();
    private readonly Lock _servicesLock = new();

    // Buffers the frame reuses, so that a frame in which nothing changes allocates nothing. Each holds the
    // snapshot one step of the frame walks; none of them outlives its step, except the live traits of the update
    // phases, which are kept while no trait's liveness and nothing in the tree changes.
    private readonly List<Trait>[] _phaseTraits = [new(), new(), new()];
    private int _phaseTraitsVersion = -1; // no tree version yet: the first phase gathers
    private readonly List<IInputHandler> _handlerSnapshot = new();
    private readonly List<IFrameHook> _hookSnapshot = new();
    private readonly List<SceneObject> _routineRoots = new();
    private readonly List<SceneObject> _routineObjects = new();
    private readonly List<Trait> _routineTraits = new();
    private readonly List<RoutineHandle> _routineSnapshot = new();
    private readonly List<SceneObject> _drawObjects = new();
    private readonly DrawContext _drawContext;

    // Scene-wide lookups of live traits by type, kept until a trait becomes live or stops being live or the
    // tree changes its order: the camera and the path service are asked for many times a frame.
    private readonly Dictionary<Type, LiveTraitList> _liveTraits = new();
    private int _treeVersion;

    public Scene(PlatformServices services)
    {
        Services = services;
        LastDrawList = new DrawList(services.Text);
        _drawContext = new DrawContext(LastDrawList);
    }

    public PlatformServices Services { get; }

    public EngineLog Log => Services.Log;

    public FrameClock Clock { get; } = new();

    public SharedRandom Random { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>Size of the screen (window) in pixels.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Seconds of game time per fixed step (physics).</summary>
    public float FixedTimeStep { get; set; } = 1f / 60f;

    /// <summary>The draw list of the last frame. One list serves every frame: the next frame refills it.</summary>
    public DrawList LastDrawList { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    // ----- objects -----

    /// <summary>Makes a new root object in this scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.SetParent(parent);
        else AddRoot(obj);
        return obj;
    }

    /// <summary>Adds a detached object tree as a root of this scene.</summary>
    public void AddRoot(SceneObject obj, int index = -1)
    {
        if (obj.Parent != null) obj.SetParent(null);
        if (obj.Scene != null && obj.Scene != this) obj.Scene.RemoveRoot(obj);
        if (!_roots.Contains(obj)) AddRootInternal(obj, index);
        RefreshSubtree(obj);
    }

    internal void AddRootInternal(SceneObject obj, int index)
    {
        if (index < 0 || index > _roots.Count) _roots.Add(obj);
        else _roots.Insert(index, obj);
        obj.SetSceneRecursive(this);
        TreeChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_roots.Remove(obj)) TreeChanged();
    }

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        TreeChanged();
    }

    /// <summary>The object at a path of names from a root, e.g. "Canvas/Editor/Grid".</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = null;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty) continue;
            current = SceneObject.Named(current == null ? _roots : current.ChildList, part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Every trait of a type on the scene's active objects, in tree order, disabled ones too (see <see cref="LiveTraits{T}"/>).</summary>
    public IEnumerable<T> FindTraits<T>() where T : class =>
        _roots.ToArray().SelectMany(r => r.GetTraitsInChildren<T>());

    public T? FindTrait<T>() where T : class => FindTraits<T>().FirstOrDefault();

    /// <summary>
    /// Every live trait of a type in the scene, in tree order, as a list the scene keeps and refreshes when a
    /// trait becomes live or stops being live or objects move in the tree. Read it at once; do not keep it.
    /// </summary>
    public IReadOnlyList<T> LiveTraits<T>() where T : class
    {
        if (!_liveTraits.TryGetValue(typeof(T), out var entry))
        {
            entry = new LiveTraitList(new List<T>()) { Version = _treeVersion - 1 };
            _liveTraits.Add(typeof(T), entry);
        }
        var list = (List<T>)entry.Items;
        if (entry.Version != _treeVersion)
        {
            list.Clear();
            foreach (var root in _roots) CollectLive(root, list);
            entry.Version = _treeVersion;
        }
        return list;

        static void CollectLive(SceneObject obj, List<T> list)
        {
            if (!obj.ActiveSelf || obj.IsDestroyed) return;
            foreach (var t in obj.TraitList)
                if (t.Live && !t.IsDestroyed && t is T match) list.Add(match);
            foreach (var c in obj.ChildList) CollectLive(c, list);
        }
    }

    /// <summary>The first live trait of a type in tree order, or null (see <see cref="LiveTraits{T}"/>).</summary>
    public T? FirstLiveTrait<T>() where T : class
    {
        var list = LiveTraits<T>();
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Marks the kept lookups of live traits as stale: a trait's liveness or the tree's order changed.</summary>
    internal void TreeChanged() => _treeVersion++;

    private sealed class LiveTraitList(object items)
    {
        public readonly object Items = items;
        /// <summary>The tree version the list was gathered at.</summary>
        public int Version;
    }

    /// <summary>Objects with a tag that are active in the scene, in tree order.</summary>
    public IEnumerable<SceneObject> FindWithTag(string tag) =>
        _roots.ToArray().SelectMany(r => r.SelfAndDescendants()).Where(o => o.Tag == tag && o.ActiveInHierarchy);

    // ----- lifecycle bookkeeping -----

    internal void RefreshSubtree(SceneObject root)
    {
        foreach (var obj in root.SelfAndDescendants().ToArray())
        {
            foreach (var t in obj.Traits.ToArray()) RefreshTrait(t);
            if (!obj.ActiveInHierarchy)
                foreach (var t in obj.TraitList) t.StopAllRoutines();
        }
    }

    internal void RefreshTrait(Trait trait)
    {
        if (trait.IsDestroyed) return;
        var obj = trait.Owner;
        bool active = obj.ActiveInHierarchy && obj.Scene == this;
        if (active && !trait.Created)
        {
            trait.Created = true;
            Call(trait, "create", t => t.OnCreate());
            if (trait.IsDestroyed) return;
            active = obj.ActiveInHierarchy;
        }
        bool live = active && trait.Enabled && !trait.DestroyPending;
        if (live == trait.Live) return;
        trait.Live = live;
        TreeChanged();
        if (live)
        {
            Call(trait, "enable", t => t.OnEnable());
            if (!trait.Started && !_startQueue.Contains(trait)) _startQueue.Add(trait);
        }
        else
        {
            Call(trait, "disable", t => t.OnDisable());
        }
    }

    internal void QueueDestroy(object target)
    {
        _destroyQueue.Add(target);
        if (!InFrame) FlushDestroyed();
    }

    private void Call(Trait trait, string what, Action<Trait> call)
    {
        try { call(trait); }
        catch (Exception e) { Log.Error($"{what} of {trait.GetType().Name} on {trait.Owner.PathName} failed", e); }
    }

    // ----- services -----

    /// <summary>
    /// The scene's service of a type, made by the type's <see cref="ISceneService{TSelf}.Create"/> and added the
    /// first time it is asked for; every later call gets the same one. Main thread when it makes the service.
    /// </summary>
    public T GetOrCreateService<T>() where T : class, ISceneService<T>
    {
        if (FindService<T>() is { } found) return found;
        var made = T.Create(this);
        // The maker may have added the service itself (a trait that registers when it is created).
        return TryAddService(made) ? made : FindService<T>() ?? made;
    }

    /// <summary>The scene's service of a type, or null when none was added. Any thread.</summary>
    public T? FindService<T>() where T : class
    {
        lock (_servicesLock)
            return _services.TryGetValue(typeof(T), out var service) ? (T)service : null;
    }

    /// <summary>
    /// Adds a service under its type unless the scene has one of that type already (then false, and nothing
    /// changes). A service that takes input or runs at frame points is registered for them as it is added.
    /// </summary>
    public bool TryAddService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_servicesLock)
            if (!_services.TryAdd(typeof(T), service)) return false;
        if (service is IInputHandler handler) AddInputHandler(handler);
        if (service is IFrameHook hook) AddFrameHook(hook);
        return true;
    }

    // ----- input and hooks -----

    /// <summary>Handlers see each frame's input events before the updates (the widget layer registers one).</summary>
    public void AddInputHandler(IInputHandler handler) => _inputHandlers.Add(handler);

    public void RemoveInputHandler(IInputHandler handler) => _inputHandlers.Remove(handler);

    /// <summary>Hooks called at fixed points of every frame (physics, layout).</summary>
    public void AddFrameHook(IFrameHook hook) => _frameHooks.Add(hook);

    public void RemoveFrameHook(IFrameHook hook) => _frameHooks.Remove(hook);

    // ----- the frame -----

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds with the given input events and returns its draw list
    /// (the scene's one list, refilled by the next frame).
    /// </summary>
    public DrawList RunFrame(float realDelta, IReadOnlyList<InputEvent>? events = null)
    {
        InFrame = true;
        try
        {
            Clock.Advance(realDelta);

            Input.BeginFrame(events ?? Array.Empty<InputEvent>());
            _handlerSnapshot.AddRange(_inputHandlers);
            try
            {
                foreach (var h in _handlerSnapshot)
                {
                    try { h.HandleInput(this, Input); }
                    catch (Exception e) { Log.Error($"input handler {h.GetType().Name} failed", e); }
                }
            }
            finally { _handlerSnapshot.Clear(); }

            RunStarts();

            _fixedAccumulator += Clock.DeltaTime;
            int steps = 0;
            while (_fixedAccumulator >= FixedTimeStep && FixedTimeStep > 0 && steps < 8)
            {
                _fixedAccumulator -= FixedTimeStep;
                steps++;
                RunPhase(TraitPhase.FixedUpdate);
                RunHooks(FramePoint.FixedStep);
            }
            if (steps == 8) _fixedAccumulator = 0; // too far behind: drop the backlog rather than spiral

            RunPhase(TraitPhase.Update);
            StepRoutines();
            RunPhase(TraitPhase.LateUpdate);
            RunHooks(FramePoint.LateUpdate);

            FlushDestroyed();
            BuildDrawList();
            return LastDrawList;
        }
        finally
        {
            InFrame = false;
        }
    }

    private enum TraitPhase { FixedUpdate, Update, LateUpdate }

    /// <summary>
    /// Calls one update of every trait that is live when the phase begins, in tree order; a trait that stops being
    /// live during the phase, or has not started yet, is passed over.
    /// </summary>
    private void RunPhase(TraitPhase phase)
    {
        // The live traits are gathered again only when a trait's liveness or the tree changed since the last
        // gathering: otherwise they are the same traits in the same order.
        // Each phase's list holds only the traits whose class has an update of that phase: the others' update
        // does nothing.
        if (_phaseTraitsVersion != _treeVersion)
        {
            foreach (var list in _phaseTraits) list.Clear();
            foreach (var t in LiveTraits<Trait>())
            {
                var updates = TraitUpdates.Of(t);
                if ((updates & TraitUpdates.Fixed) != 0) _phaseTraits[(int)TraitPhase.FixedUpdate].Add(t);
                if ((updates & TraitUpdates.Frame) != 0) _phaseTraits[(int)TraitPhase.Update].Add(t);
                if ((updates & TraitUpdates.Late) != 0) _phaseTraits[(int)TraitPhase.LateUpdate].Add(t);
            }
            _phaseTraitsVersion = _treeVersion;
        }
        var traits = _phaseTraits[(int)phase];
        for (int i = 0; i < traits.Count; i++)
        {
            var t = traits[i];
            if (!t.Live || !t.Started) continue;
            switch (phase)
            {
                case TraitPhase.FixedUpdate: Call(t, "fixed update", static x => x.OnFixedUpdate()); break;
                case TraitPhase.Update: Call(t, "update", static x => x.OnUpdate()); break;
                default: Call(t, "late update", static x => x.OnLateUpdate()); break;
            }
        }
    }

    private void RunHooks(FramePoint point)
    {
        _hookSnapshot.AddRange(_frameHooks);
        try
        {
            foreach (var hook in _hookSnapshot) RunHook(hook, point);
        }
        finally { _hookSnapshot.Clear(); }
    }

    private void RunHook(IFrameHook hook, FramePoint point)
    {
        try { hook.OnFramePoint(this, point); }
        catch (Exception e) { Log.Error($"frame hook {hook.GetType().Name} failed", e); }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var t in batch)
            {
                if (t.Started || !t.Live || t.IsDestroyed) continue;
                t.Started = true;
                Call(t, "start", x => x.OnStart());
            }
        }
    }

    /// <summary>
    /// Steps every running routine once. Each root's objects are taken as they stand when that root is reached,
    /// each object's traits and each trait's routines as they stand when it is reached.
    /// </summary>
    private void StepRoutines()
    {
        _routineRoots.AddRange(_roots);
        foreach (var root in _routineRoots)
        {
            // A root with no routine anywhere in its tree when it is reached has nothing to step.
            if (!SubtreeHasRoutines(root)) continue;
            _routineObjects.Clear();
            AddSubtree(root, _routineObjects);
            foreach (var obj in _routineObjects)
            {
                if (!AnyRoutines(obj) || !obj.ActiveInHierarchy) continue;
                _routineTraits.Clear();
                _routineTraits.AddRange(obj.TraitList);
                foreach (var t in _routineTraits)
                {
                    if (t.Routines.Count == 0) continue;
                    _routineSnapshot.Clear();
                    _routineSnapshot.AddRange(t.Routines);
                    foreach (var routine in _routineSnapshot)
                        if (!routine.Step(this, firstRun: false)) t.RemoveRoutine(routine);
                }
            }
        }
        _routineRoots.Clear();
        _routineObjects.Clear();
        _routineTraits.Clear();
        _routineSnapshot.Clear();

        static bool AnyRoutines(SceneObject obj) => obj.RoutineTraits > 0;

        static bool SubtreeHasRoutines(SceneObject obj)
        {
            if (AnyRoutines(obj)) return true;
            foreach (var c in obj.ChildList) if (SubtreeHasRoutines(c)) return true;
            return false;
        }

        static void AddSubtree(SceneObject obj, List<SceneObject> list)
        {
            list.Add(obj);
            foreach (var c in obj.ChildList) AddSubtree(c, list);
        }
    }

    private void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                if (target is SceneObject obj) DestroyObjectNow(obj);
                else if (target is Trait trait) DestroyTraitNow(trait);
            }
        }
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToArray();
        foreach (var o in all)
            foreach (var t in o.Traits.ToArray())
            {
                t.StopAllRoutines();
                t.DestroyPending = true;
                if (t.Live) { t.Live = false; TreeChanged(); Call(t, "disable", x => x.OnDisable()); }
            }
        foreach (var o in all)
            foreach (var t in o.Traits.ToArray())
            {
                if (t.Created) Call(t, "destroy", x => x.OnDestroy());
                t.IsDestroyed = true;
            }
        if (obj.Parent != null) obj.Parent.DetachChildInternal(obj);
        else RemoveRoot(obj);
        foreach (var o in all) o.IsDestroyed = true;
    }

    private void DestroyTraitNow(Trait trait)
    {
        if (trait.IsDestroyed) return;
        trait.StopAllRoutines();
        if (trait.Live) { trait.Live = false; TreeChanged(); Call(trait, "disable", x => x.OnDisable()); }
        if (trait.Created) Call(trait, "destroy", x => x.OnDestroy());
        trait.IsDestroyed = true;
        trait.Owner.RemoveTraitNow(trait);
    }

    private void BuildDrawList()
    {
        LastDrawList.Clear();
        _drawContext.Reset();
        // Each object's children are taken as they stand when it is reached, in a stretch of one shared buffer.
        _drawObjects.AddRange(_roots);
        try
        {
            int roots = _drawObjects.Count;
            for (int i = 0; i < roots; i++) DrawObject(_drawObjects[i], _drawContext);
        }
        finally { _drawObjects.Clear(); }
        LastDrawList.Finish();
    }

    private void DrawObject(SceneObject obj, DrawContext ctx)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        RectF? childClip = null;
        var traits = obj.TraitList;
        for (int i = 0; i < traits.Count; i++)
        {
            var t = traits[i];
            if (!t.Live) continue;
            if (t is IDrawSource source)
            {
                try { source.Draw(ctx); }
                catch (Exception e) { Log.Error($"drawing {t.GetType().Name} on {obj.PathName} failed", e); }
            }
            if (t is IChildClip clip && clip.ChildClip is RectF r)
                childClip = childClip is RectF c ? c.Intersect(r) : r;
        }
        if (obj.ChildCount == 0) return;
        if (childClip is RectF cr) ctx.PushClip(cr);
        int start = _drawObjects.Count;
        _drawObjects.AddRange(obj.ChildList);
        int end = _drawObjects.Count;
        for (int i = start; i < end; i++) DrawObject(_drawObjects[i], ctx);
        _drawObjects.RemoveRange(start, end - start);
        if (childClip != null) ctx.PopClip();
    }
}

/// <summary>Points of the frame at which frame hooks run.</summary>
public enum FramePoint
{
    /// <summary>After the traits' fixed updates, once per fixed step.</summary>
    FixedStep,

    /// <summary>After the late updates, before destruction and drawing.</summary>
    LateUpdate,
}

/// <summary>A service a scene makes for itself the first time it is asked for (<see cref="Scene.GetOrCreateService{T}"/>).</summary>
public interface ISceneService<TSelf> where TSelf : class, ISceneService<TSelf>
{
    /// <summary>Makes the service of a scene; the scene adds it.</summary>
    static abstract TSelf Create(Scene scene);
}

/// <summary>Takes a frame's input before the updates (the widget layer's pointer routing is one).</summary>
public interface IInputHandler
{
    void HandleInput(Scene scene, InputState input);
}

/// <summary>A system that runs at fixed points of each frame (physics, layout).</summary>
public interface IFrameHook
{
    void OnFramePoint(Scene scene, FramePoint point);
}

/// <summary>Which of the per-frame updates a trait's class has (overrides), found once per class.</summary>
internal static class TraitUpdates
{
    public const int Fixed = 1, Frame = 2, Late = 4;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> _byType = new();

    public static int Of(Trait trait) => _byType.GetOrAdd(trait.GetType(), static type =>
        (Overrides(type, nameof(Trait.OnFixedUpdate)) ? Fixed : 0) |
        (Overrides(type, nameof(Trait.OnUpdate)) ? Frame : 0) |
        (Overrides(type, nameof(Trait.OnLateUpdate)) ? Late : 0));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Trait);
}
