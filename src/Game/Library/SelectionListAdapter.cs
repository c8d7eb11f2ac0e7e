using Gridbots.Engine;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Library;

/// <summary>
/// The item library's selection list, as far as a match needs it: the picked items in the order the list shows
/// them. The library screen fills it; until that screen exists, the first screen's play button does.
/// </summary>
public sealed class SelectionListAdapter : Trait
{
    private readonly List<SelectedItemEntry> _entries = new();

    /// <summary>The adapter's data list, in display order.</summary>
    public List<SelectedItemEntry> GetEntries() => _entries;
}
