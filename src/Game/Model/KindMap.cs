using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Gridbots.Game.Model;

/// <summary>
/// The records of a step keyed by kind, at most one per kind. It visits its kinds in the order they were
/// added, except that a kind added after a removal takes the place of the most recently removed kind.
/// That order is the order in which a saved program lists the records.
/// </summary>
public sealed class KindMap<TKind> : IReadOnlyDictionary<TKind, BlockParameters> where TKind : struct, Enum
{
    private struct Slot
    {
        public bool Used;
        public TKind Kind;
        public BlockParameters Record;
    }

    private readonly List<Slot> _slots = new();
    private readonly Stack<int> _freed = new();
    private int _version;

    public int Count => _slots.Count - _freed.Count;

    public BlockParameters this[TKind kind] =>
        TryGetValue(kind, out var record) ? record : throw new KeyNotFoundException($"No record for kind {kind}.");

    public IEnumerable<TKind> Keys => this.Select(p => p.Key);

    public IEnumerable<BlockParameters> Values => this.Select(p => p.Value);

    /// <summary>Adds the record of a kind. A kind the map already holds is an error: remove it first.</summary>
    public void Add(TKind kind, BlockParameters record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (IndexOf(kind) >= 0)
            throw new ArgumentException($"The step already has a record for kind {kind}; remove it first.", nameof(kind));
        var slot = new Slot { Used = true, Kind = kind, Record = record };
        if (_freed.Count > 0) _slots[_freed.Pop()] = slot;
        else _slots.Add(slot);
        _version++;
    }

    /// <summary>Removes the record of a kind; false when the map holds none.</summary>
    public bool Remove(TKind kind)
    {
        int i = IndexOf(kind);
        if (i < 0) return false;
        _slots[i] = default;
        _freed.Push(i);
        _version++;
        return true;
    }

    public void Clear()
    {
        _slots.Clear();
        _freed.Clear();
        _version++;
    }

    public bool ContainsKey(TKind kind) => IndexOf(kind) >= 0;

    public bool TryGetValue(TKind kind, [MaybeNullWhen(false)] out BlockParameters record)
    {
        int i = IndexOf(kind);
        record = i >= 0 ? _slots[i].Record : null;
        return i >= 0;
    }

    public IEnumerator<KeyValuePair<TKind, BlockParameters>> GetEnumerator()
    {
        int version = _version;
        for (int i = 0; i < _slots.Count; i++)
        {
            if (version != _version) throw new InvalidOperationException("The map was changed while it was being visited.");
            var slot = _slots[i];
            if (slot.Used) yield return new KeyValuePair<TKind, BlockParameters>(slot.Kind, slot.Record);
        }
        if (version != _version) throw new InvalidOperationException("The map was changed while it was being visited.");
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(TKind kind)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Used && EqualityComparer<TKind>.Default.Equals(_slots[i].Kind, kind)) return i;
        }
        return -1;
    }
}
