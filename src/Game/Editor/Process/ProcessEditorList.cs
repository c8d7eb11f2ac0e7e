using Gridbots.Engine;
using Gridbots.Engine.Lists;
using Gridbots.Game.Model;

namespace Gridbots.Game.Editor.Process;

/// <summary>
/// The unit's process as far as the block grid editor needs it: the list's items (the program's steps) and its
/// changed flag, and the removal of a grid block's id from every step's records. The list's view is not drawn here.
/// </summary>
public sealed class ProcessEditorList : Trait
{
    private DataList<ProgramListItem> items = new(new NoView());

    /// <summary>The process has changes not saved yet; set by the editors, cleared by a load.</summary>
    public bool isDirty;

    /// <summary>The steps and any other list items.</summary>
    public DataList<ProgramListItem> GetItems() => items;

    protected override void OnCreate() => items = new DataList<ProgramListItem>(new NoView(), keepVelocityOnCountChange: true);

    /// <summary>
    /// Removes every occurrence of a grid-block id from the chosen blocks of every record of every step; true
    /// when anything was removed. Neither the view nor <see cref="isDirty"/> changes.
    /// </summary>
    public bool RemoveNameReferences(string blockId)
    {
        bool removed = false;
        foreach (var item in items.Source)
        {
            if (item.GetCachedType() != typeof(ProgramBlock)) continue;
            var block = (ProgramBlock)item;
            foreach (var record in block.conditions.Values)
                removed |= record.blocks.RemoveAll(b => string.Equals(b, blockId, StringComparison.Ordinal)) > 0;
            foreach (var record in block.actions.Values)
                removed |= record.blocks.RemoveAll(b => string.Equals(b, blockId, StringComparison.Ordinal)) > 0;
        }
        return removed;
    }

    /// <summary>A list view that shows nothing.</summary>
    private sealed class NoView : IListView
    {
        public bool KeepVelocityOnCountChange { get; set; }
        public void InsertItems(int index, int count, bool freezeEndEdge = false) { }
        public void RemoveItems(int index, int count, bool freezeEndEdge = false) { }
        public void ResetItems(int count, bool freezeEndEdge = false) { }
        public void Refresh() { }
    }
}
