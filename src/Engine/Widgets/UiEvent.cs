using System.Reflection;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// A listener added by scene set-up: a method of a trait, called by name. Unlike a delegate it is re-pointed
/// when its widget is copied from a template, so a copy calls the copy's trait (a target outside the copied
/// tree stays shared).
/// </summary>
public sealed class PersistentCall
{
    private MethodInfo? _method;
    private bool _takesArgument;

    public PersistentCall(Trait target, string method, Type? argumentType)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Target = target;
        Method = method;
        Resolve(argumentType);
    }

    public Trait Target { get; private set; }

    public string Method { get; }

    private void Resolve(Type? argumentType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = Target.GetType();
        if (argumentType != null)
        {
            _method = type.GetMethod(Method, flags, null, new[] { argumentType }, null);
            _takesArgument = _method != null;
        }
        _method ??= type.GetMethod(Method, flags, null, Type.EmptyTypes, null);
        if (_method == null)
            throw new ArgumentException($"{type.Name} has no method {Method}({argumentType?.Name}) to call", nameof(Method));
    }

    internal PersistentCall CopyFor(CopyMap map)
    {
        var copy = (PersistentCall)MemberwiseClone();
        copy.Target = map.Map(Target);
        return copy;
    }

    internal void Invoke(object? argument)
    {
        if (Target.IsDestroyed) return;
        _method!.Invoke(Target, _takesArgument ? new[] { argument } : null);
    }
}

/// <summary>Shared parts of <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>.</summary>
public abstract class UiEventBase<TAction> where TAction : Delegate
{
    private protected List<PersistentCall> Persistent = new();
    private protected List<TAction> Runtime = new();

    /// <summary>Adds a listener in code. Code listeners are not carried over to template copies.</summary>
    public void AddListener(TAction listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Runtime.Add(listener);
    }

    /// <summary>Removes every binding of a code listener.</summary>
    public void RemoveListener(TAction listener) => Runtime.RemoveAll(l => l.Equals(listener));

    /// <summary>Removes every code listener (scene set-up listeners stay).</summary>
    public void RemoveAllListeners() => Runtime.Clear();

    public int ListenerCount => Runtime.Count;

    public IReadOnlyList<PersistentCall> PersistentCalls => Persistent;

    public void RemovePersistentListener(Trait target, string method) =>
        Persistent.RemoveAll(p => p.Target == target && p.Method == method);

    private protected void InvokeAll(object? argument, Action<TAction> callRuntime, EngineLog? log)
    {
        foreach (var p in Persistent.ToArray())
        {
            try { p.Invoke(argument); }
            catch (TargetInvocationException e) when (log != null) { log.Error($"listener {p.Target.GetType().Name}.{p.Method} failed", e.InnerException ?? e); }
        }
        foreach (var r in Runtime.ToArray())
        {
            try { callRuntime(r); }
            catch (Exception e) when (log != null) { log.Error("listener failed", e); }
        }
    }

    private protected void CopyInto(UiEventBase<TAction> copy, CopyMap map)
    {
        copy.Persistent = Persistent.Select(p => p.CopyFor(map)).ToList();
        copy.Runtime = new List<TAction>();
    }
}

/// <summary>
/// A widget event without an argument (a button's click). Listeners run in order: scene set-up listeners first,
/// then code listeners; an error in one is logged and the others still run.
/// </summary>
public sealed class UiEvent : UiEventBase<Action>
{
    /// <summary>Adds a scene set-up listener: a parameterless method of a trait, by name.</summary>
    public void AddPersistentListener(Trait target, string method) => Persistent.Add(new PersistentCall(target, method, null));

    public void Invoke(EngineLog? log = null) => InvokeAll(null, a => a(), log);

    /// <summary>This event for a template copy: set-up listeners re-pointed into the copy, no code listeners.</summary>
    public UiEvent CopyFor(CopyMap map)
    {
        var copy = new UiEvent();
        CopyInto(copy, map);
        return copy;
    }
}

/// <summary>A widget event with a value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    /// <summary>Adds a scene set-up listener: a method of a trait taking a T (or nothing), by name.</summary>
    public void AddPersistentListener(Trait target, string method) => Persistent.Add(new PersistentCall(target, method, typeof(T)));

    public void Invoke(T value, EngineLog? log = null) => InvokeAll(value, a => a(value), log);

    public UiEvent<T> CopyFor(CopyMap map)
    {
        var copy = new UiEvent<T>();
        CopyInto(copy, map);
        return copy;
    }
}
