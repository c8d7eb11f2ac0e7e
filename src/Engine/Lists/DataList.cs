using System.Collections;

namespace Gridbots.Engine.Lists;

/// <summary>What a data list tells the list view it is bound to.</summary>
public interface IListView
{
    /// <summary>Items were inserted at an index.</summary>
    void InsertItems(int index, int count, bool freezeEndEdge = false);

    /// <summary>Items were removed at an index.</summary>
    void RemoveItems(int index, int count, bool freezeEndEdge = false);

    /// <summary>The whole sequence changed: the view takes the new count and binds its visible cells again.</summary>
    void ResetItems(int count, bool freezeEndEdge = false);

    /// <summary>Releases and binds again every visible cell (the items changed in place).</summary>
    void Refresh();

    /// <summary>Whether a scroll in progress keeps its speed when the item count changes.</summary>
    bool KeepVelocityOnCountChange { get; set; }
}

/// <summary>
/// The items of a virtualised list or grid, bound to one view: every change made through it is reported to the
/// view, which creates, recycles and rebinds cells to match. <see cref="Source"/> is the underlying sequence
/// itself, for changes the view must not see until <see cref="NotifyChanged"/> or <see cref="Refresh"/>.
/// <see cref="Changed"/> is raised after every reported change.
/// <para>The freeze flag of each operation keeps the content's end edge in place instead of its start edge
/// (false, the usual: what is above the change stays put).</para>
/// </summary>
public sealed class DataList<T> : IReadOnlyList<T>
{
    private readonly IListView _view;

    public DataList(IListView view, bool keepVelocityOnCountChange = false)
    {
        _view = view ?? throw new ArgumentNullException(nameof(view));
        _view.KeepVelocityOnCountChange = keepVelocityOnCountChange;
    }

    /// <summary>The underlying sequence; changes made to it directly are not reported.</summary>
    public List<T> Source { get; } = new();

    public IListView View => _view;

    /// <summary>Raised after every change reported to the view.</summary>
    public event Action? Changed;

    public int Count => Source.Count;

    /// <summary>The item at an index; setting one rebinds the cells.</summary>
    public T this[int index]
    {
        get => Source[index];
        set
        {
            Source[index] = value;
            _view.Refresh();
            Changed?.Invoke();
        }
    }

    public void Add(T item, bool freezeEndEdge = false) => InsertAt(Source.Count, item, freezeEndEdge);

    public void AddRange(IEnumerable<T> items, bool freezeEndEdge = false)
    {
        int index = Source.Count;
        Source.AddRange(items);
        if (Source.Count == index) return;
        _view.InsertItems(index, Source.Count - index, freezeEndEdge);
        Changed?.Invoke();
    }

    public void InsertAt(int index, T item, bool freezeEndEdge = false)
    {
        if (index < 0 || index > Source.Count) throw new ArgumentOutOfRangeException(nameof(index));
        Source.Insert(index, item);
        _view.InsertItems(index, 1, freezeEndEdge);
        Changed?.Invoke();
    }

    public void RemoveAt(int index, bool freezeEndEdge = false)
    {
        if (index < 0 || index >= Source.Count) throw new ArgumentOutOfRangeException(nameof(index));
        Source.RemoveAt(index);
        _view.RemoveItems(index, 1, freezeEndEdge);
        Changed?.Invoke();
    }

    /// <summary>Removes the first item equal to <paramref name="item"/>; false when there is none.</summary>
    public bool Remove(T item, bool freezeEndEdge = false)
    {
        int index = Source.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index, freezeEndEdge);
        return true;
    }

    /// <summary>Replaces every item; the view resets to the new count (the start edge stays by default).</summary>
    public void ResetItems(IEnumerable<T> items, bool freezeEndEdge = false)
    {
        var fresh = items.ToList();
        Source.Clear();
        Source.AddRange(fresh);
        _view.ResetItems(Source.Count, freezeEndEdge);
        Changed?.Invoke();
    }

    public void Clear(bool freezeEndEdge = false) => ResetItems(Array.Empty<T>(), freezeEndEdge);

    /// <summary>Reports changes made to <see cref="Source"/> or to items in place: the view resets to the current count.</summary>
    public void NotifyChanged(bool freezeEndEdge = false)
    {
        _view.ResetItems(Source.Count, freezeEndEdge);
        Changed?.Invoke();
    }

    /// <summary>Releases and binds again every visible cell, the count unchanged.</summary>
    public void Refresh()
    {
        _view.Refresh();
        Changed?.Invoke();
    }

    public int IndexOf(T item) => Source.IndexOf(item);

    public IEnumerator<T> GetEnumerator() => Source.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
