using System.Numerics;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Library;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Scenes;

/// <summary>
/// The first screen's list of the units in the player's library: one line per item name, filled once the library
/// file is in the data folder (on a first start, as soon as the start-up has copied it), and after the start-up has
/// finished when it has one (it may replace a damaged library first).
/// </summary>
public sealed class HomeLibraryList : Trait
{
    public const float LineHeight = 40;

    private bool _loaded;

    /// <summary>The start-up to wait for; none: the library is read as soon as it is there.</summary>
    public ContentInstaller? Installer;

    /// <summary>The names shown, in library order.</summary>
    public IReadOnlyList<string> Names { get; private set; } = [];

    protected override void OnUpdate()
    {
        if (_loaded || Installer is { Finished: false }) return;
        var store = LocalFileStore.Of(World);
        if (!store.FileExists(LibraryTexts.LibraryFileName)) return;
        _loaded = true;
        string? problem = null;
        try { Names = LibraryIndex.ReadItemNames(store.ReadText(LibraryTexts.LibraryFileName)); }
        catch (Exception e) when (e is JsonException or FileStoreException)
        {
            problem = SceneTexts.LibraryUnreadable;
            World.Log.Warning($"The first screen could not list the library: {e.Message}");
        }
        var lines = problem != null ? [problem] : Names.Count == 0 ? [SceneTexts.NoItems] : Names.Select(n => "• " + n).ToList();
        for (int i = 0; i < lines.Count; i++)
        {
            var text = UiBuild.Text(Owner, "Item" + i, lines[i], 26, Rgba.Hex("#E6E9F0"), TextAlign.Left, TextVAlign.Top);
            if (Names.Count == 0)
            {
                // A message, not a name: it wraps and shrinks to stay whole in a narrow panel.
                text.Wrap = true;
                text.BestFit = true;
                text.MinSize = 14;
                text.MaxSize = 26;
                text.Rect.Place(new(0, 1), new(1, 1), new(0, 1), Vector2.Zero, new(0, 4 * LineHeight));
                continue;
            }
            text.Wrap = false;
            text.VAlign = TextVAlign.Middle;
            text.Rect.Place(new(0, 1), new(1, 1), new(0, 1), new(0, -i * LineHeight), new(0, LineHeight));
        }
    }
}
