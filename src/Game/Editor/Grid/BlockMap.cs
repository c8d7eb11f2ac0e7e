using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Grid;

/// <summary>
/// The placed blocks by position, in insertion order like a dictionary, keeping count of the numbers their ids
/// stand for, so the smallest free id is found without reading every id again. A block's id is read when the
/// block is put in; changing it while the block stands on the map leaves the count as it was.
/// </summary>
public sealed class BlockMap : IDictionary<GridPosition, GridBlock>, IReadOnlyDictionary<GridPosition, GridBlock>
{
    private readonly Dictionary<GridPosition, GridBlock> _blocks = new();
    // The number each block's id stood for when it was put in; blocks whose id is no plain decimal are absent.
    private readonly Dictionary<GridPosition, int> _numberAt = new();
    // How many blocks stand for each number.
    private readonly Dictionary<int, int> _uses = new();
    // No number below this is free.
    private int _lowestFree;

    public int Count => _blocks.Count;

    public bool IsReadOnly => false;

    public GridBlock this[GridPosition key]
    {
        get => _blocks[key];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Forget(key);
            _blocks[key] = value;
            Note(key, value);
        }
    }

    public Dictionary<GridPosition, GridBlock>.KeyCollection Keys => _blocks.Keys;

    public Dictionary<GridPosition, GridBlock>.ValueCollection Values => _blocks.Values;

    ICollection<GridPosition> IDictionary<GridPosition, GridBlock>.Keys => _blocks.Keys;

    ICollection<GridBlock> IDictionary<GridPosition, GridBlock>.Values => _blocks.Values;

    IEnumerable<GridPosition> IReadOnlyDictionary<GridPosition, GridBlock>.Keys => _blocks.Keys;

    IEnumerable<GridBlock> IReadOnlyDictionary<GridPosition, GridBlock>.Values => _blocks.Values;

    public void Add(GridPosition key, GridBlock value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _blocks.Add(key, value);
        Note(key, value);
    }

    public bool Remove(GridPosition key)
    {
        Forget(key);
        return _blocks.Remove(key);
    }

    public void Clear()
    {
        _blocks.Clear();
        _numberAt.Clear();
        _uses.Clear();
        _lowestFree = 0;
    }

    public bool ContainsKey(GridPosition key) => _blocks.ContainsKey(key);

    public bool TryGetValue(GridPosition key, [MaybeNullWhen(false)] out GridBlock value) => _blocks.TryGetValue(key, out value);

    /// <summary>The decimal text of the smallest non-negative number that no block's id stands for.</summary>
    public string NextFreeId()
    {
        while (_uses.ContainsKey(_lowestFree)) _lowestFree++;
        return _lowestFree.ToString(CultureInfo.InvariantCulture);
    }

    public Dictionary<GridPosition, GridBlock>.Enumerator GetEnumerator() => _blocks.GetEnumerator();

    IEnumerator<KeyValuePair<GridPosition, GridBlock>> IEnumerable<KeyValuePair<GridPosition, GridBlock>>.GetEnumerator() =>
        _blocks.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _blocks.GetEnumerator();

    void ICollection<KeyValuePair<GridPosition, GridBlock>>.Add(KeyValuePair<GridPosition, GridBlock> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<GridPosition, GridBlock>>.Contains(KeyValuePair<GridPosition, GridBlock> item) =>
        ((ICollection<KeyValuePair<GridPosition, GridBlock>>)_blocks).Contains(item);

    void ICollection<KeyValuePair<GridPosition, GridBlock>>.CopyTo(KeyValuePair<GridPosition, GridBlock>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<GridPosition, GridBlock>>)_blocks).CopyTo(array, arrayIndex);

    bool ICollection<KeyValuePair<GridPosition, GridBlock>>.Remove(KeyValuePair<GridPosition, GridBlock> item) =>
        ((ICollection<KeyValuePair<GridPosition, GridBlock>>)_blocks).Contains(item) && Remove(item.Key);

    private void Note(GridPosition key, GridBlock block)
    {
        if (!BlockIds.TryParseCanonical(block.Id, out int n)) return;
        _numberAt[key] = n;
        _uses[n] = _uses.GetValueOrDefault(n) + 1;
    }

    private void Forget(GridPosition key)
    {
        if (!_numberAt.Remove(key, out int n)) return;
        if (_uses[n] > 1)
        {
            _uses[n]--;
            return;
        }
        _uses.Remove(n);
        if (n < _lowestFree) _lowestFree = n;
    }
}
