using System.Collections;
using System.Reflection;

namespace Gridbots.Engine;

/// <summary>Re-points references from a template tree to its copy.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    /// <summary>The copy of an object or trait of the template, or the value itself when it lies outside.</summary>
    public T Map<T>(T value) => value is not null && _map.TryGetValue(value, out var copy) ? (T)copy : value;
}

/// <summary>A trait that keeps references the copier cannot see (in dictionaries, own records) re-points them here.</summary>
public interface ICopyAware
{
    /// <summary>Called on the copy after all its fields were copied, before it is placed in the scene.</summary>
    void AfterCopy(CopyMap map);
}

/// <summary>
/// Copies an object tree with its traits. A trait is made with its parameterless constructor, then every instance
/// field declared below <see cref="Trait"/> is copied: references to objects or traits of the template become the
/// copy's counterparts; arrays and lists are copied into new ones with their elements re-pointed; other values are
/// shared. The copy is placed under its parent last, so its creation calls see finished fields.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> _fieldCache = new();

    public static SceneObject Copy(SceneObject template, SceneObject? parent, string? name)
    {
        var map = new CopyMap();
        var pairs = new List<(Trait Source, Trait Copy)>();
        var root = CopyTree(template, map, pairs);
        if (name != null) root.Name = name;
        foreach (var (source, copy) in pairs)
            foreach (var f in Fields(source.GetType()))
                f.SetValue(copy, CopyValue(f.GetValue(source), map));
        foreach (var (_, copy) in pairs)
            if (copy is ICopyAware aware) aware.AfterCopy(map);
        if (parent != null) root.SetParent(parent);
        else if (template.Scene != null && template.Parent == null) template.Scene.AddRoot(root);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, CopyMap map, List<(Trait, Trait)> pairs)
    {
        var copy = new SceneObject(source.Name);
        copy.InitCopy(source);
        map.Add(source, copy);
        foreach (var t in source.TraitList)
        {
            if (t.IsDestroyed) continue;
            var tc = (Trait)(Activator.CreateInstance(t.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"cannot copy {t.GetType().Name}"));
            tc.Enabled = t.Enabled;
            copy.AddTraitDetached(tc);
            map.Add(t, tc);
            pairs.Add((t, tc));
        }
        foreach (var c in source.ChildList)
            if (!c.IsDestroyed && !c.DestroyPending) copy.AddChildDetached(CopyTree(c, map, pairs));
        return copy;
    }

    private static object? CopyValue(object? value, CopyMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Trait:
                return map.Map(value);
            case string:
                return value;
            case Array array:
                var arr = (Array)array.Clone();
                for (int i = 0; i < arr.Length; i++) arr.SetValue(map.Map(arr.GetValue(i)), i);
                return arr;
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(map.Map(item));
                return copy;
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type)
    {
        lock (_fieldCache)
        {
            if (_fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Trait); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var arr = list.ToArray();
            _fieldCache[type] = arr;
            return arr;
        }
    }
}
