using System.Numerics;

namespace Gridbots.Engine;

/// <summary>
/// A node of the scene tree: a name, ordered children, an active flag, a transform and traits.
/// An object made with <c>new</c> is detached (no scene, never live) until it is placed under an object of a
/// scene or added to a scene as a root.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Trait> _traits = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public SceneObject(string name = "Object") => Name = name;

    public string Name { get; set; }

    public string Tag { get; set; } = "";

    public int Layer { get; set; }

    /// <summary>The scene this object is in, or null while detached.</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>The children as the engine walks them (a list's own enumerator allocates nothing).</summary>
    internal List<SceneObject> ChildList => _children;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>True after the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>How many of this object's traits have routines running (the routine step passes over the others).</summary>
    internal int RoutineTraits;

    /// <summary>True when the reference is non-null and the object has not been destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is { IsDestroyed: false };

    // ----- activity -----

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active in the scene: in a scene, not destroyed, and this object and all its parents active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Scene == null || IsDestroyed) return false;
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene?.RefreshSubtree(this);
    }

    // ----- hierarchy -----

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Scene?.RootIndex(this) ?? 0;

    /// <summary>Moves this object under a new parent (null: a root of the parent's scene, or detached), at the end or at an index.</summary>
    public void SetParent(SceneObject? parent, int index = -1, bool keepWorldPosition = false)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException("an object cannot be placed under itself");
        Vector3 world = WorldPosition;
        var oldScene = Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(this);
        _parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            SetSceneRecursive(parent.Scene);
        }
        else if (oldScene != null)
        {
            oldScene.AddRootInternal(this, index);
        }
        if (keepWorldPosition) WorldPosition = world;
        oldScene?.TreeChanged();
        if (Scene != oldScene) Scene?.TreeChanged();
        (Scene ?? oldScene)?.RefreshSubtree(this);
    }

    /// <summary>Moves this object among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
            Scene?.TreeChanged();
        }
        else Scene?.MoveRoot(this, index);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachChildInternal(SceneObject child)
    {
        if (_children.Remove(child)) Scene?.TreeChanged();
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Makes a new child object.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>The child at a path of names separated by '/', e.g. "a/b/c"; null when any step is missing.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty) continue;
            current = Named(current._children, part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>
    /// The first object of a list with a name that is not destroyed, or null. Path lookups walk their parts with
    /// it, cutting nothing out of the path: they are made inside frames, which allocate nothing.
    /// </summary>
    internal static SceneObject? Named(List<SceneObject> objects, ReadOnlySpan<char> name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && name.SequenceEqual(o.Name)) return o;
        return null;
    }

    /// <summary>The first descendant with this name, depth first in child order.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var found = c.FindDescendant(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This object and all its descendants, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>The path of names from the scene root, for messages.</summary>
    public string PathName => _parent == null ? Name : _parent.PathName + "/" + Name;

    public override string ToString() => PathName;

    // ----- traits -----

    public IReadOnlyList<Trait> Traits => _traits;

    /// <summary>The traits as the engine walks them.</summary>
    internal List<Trait> TraitList => _traits;

    /// <summary>Attaches a new trait; its creation runs at once if the object is active in a scene.</summary>
    public T AddTrait<T>() where T : Trait, new() => AddTrait(new T());

    public T AddTrait<T>(T trait) where T : Trait
    {
        ArgumentNullException.ThrowIfNull(trait);
        if (trait.IsDestroyed) throw new InvalidOperationException("a destroyed trait cannot be attached");
        trait.Attach(this);
        _traits.Add(trait);
        Scene?.RefreshTrait(trait);
        return trait;
    }

    internal void RemoveTraitNow(Trait trait) => _traits.Remove(trait);

    public T? GetTrait<T>() where T : class
    {
        foreach (var t in _traits)
            if (t is T match && !t.IsDestroyed) return match;
        return null;
    }

    public bool TryGetTrait<T>(out T trait) where T : class
    {
        trait = GetTrait<T>()!;
        return trait != null;
    }

    public IEnumerable<T> GetTraits<T>() where T : class =>
        _traits.Where(t => !t.IsDestroyed).OfType<T>();

    /// <summary>The first trait of a type on this object or a descendant (depth first).</summary>
    public T? GetTraitInChildren<T>(bool includeInactive = false) where T : class =>
        GetTraitsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetTraitsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchyOrDetached)) continue;
            foreach (var t in o.GetTraits<T>()) yield return t;
        }
    }

    /// <summary>The first trait of a type on this object or one of its parents.</summary>
    public T? GetTraitInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var t = o.GetTrait<T>();
            if (t != null) return t;
        }
        return null;
    }

    private bool ActiveInHierarchyOrDetached
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    // ----- transform -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    /// <summary>Rotation about the z axis in degrees (the play field is the x-y plane).</summary>
    public float LocalAngleZ
    {
        get
        {
            var q = _localRotation;
            return (float)(Math.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * 180 / Math.PI);
        }
        set => _localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Maps this object's local space to world space.</summary>
    public Matrix4x4 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null) { _localPosition = value; return; }
            _localPosition = Matrix4x4.Invert(_parent.WorldMatrix, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    public Quaternion WorldRotation => _parent == null ? _localRotation : _localRotation * _parent.WorldRotation;

    /// <summary>Maps a world point into this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world;

    /// <summary>Maps a local point of this object to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    // ----- destruction and copies -----

    /// <summary>Destroys this object and its descendants at the end of the frame (at once while detached).</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        if (Scene == null)
        {
            foreach (var o in SelfAndDescendants())
            {
                o.IsDestroyed = true;
                foreach (var t in o._traits) t.IsDestroyed = true;
            }
            _parent?._children.Remove(this);
            _parent = null;
            return;
        }
        DestroyPending = true;
        Scene.QueueDestroy(this);
    }

    /// <summary>
    /// Copies this object tree (objects, traits and their field values) under a parent. References inside the
    /// copied tree are re-pointed to their copies; other references stay shared.
    /// </summary>
    public SceneObject Instantiate(SceneObject? parent, string? name = null) => TemplateCopier.Copy(this, parent, name);

    internal void InitCopy(SceneObject source)
    {
        Tag = source.Tag;
        Layer = source.Layer;
        _activeSelf = source._activeSelf;
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
    }

    internal void AddChildDetached(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void AddTraitDetached(Trait trait)
    {
        trait.Attach(this);
        _traits.Add(trait);
    }
}
