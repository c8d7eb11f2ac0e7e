using System.Globalization;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Model;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Screens;

/// <summary>
/// The save dialog of the unit editor: a panel with one button that writes what changed into the data folder, the
/// library index and the open item's layout and program, then closes, says so and reports guide step 11.
/// <para>The library moves an item's files when it is renamed, so a save only writes: each file is replaced whole
/// (a temporary file takes its place) under the item's current name.</para>
/// <para>A unit whose layout or process is past the size every unit keeps to is said so when the dialog opens,
/// and is not written until it fits.</para>
/// <para>Names are checked before any path is built. A failure leaves the dialog open with the reason shown and
/// logged; what was written stays written.</para>
/// </summary>
public sealed class WorkspaceSaveDialog : ButtonPanel, IUnsavedWork
{
    /// <summary>The guide step reported after a save.</summary>
    public const int GuideStep = 11;

    /// <summary>Carries the <see cref="ISavedLayout"/> of the open item.</summary>
    public SceneObject? GridEditorPanel;

    /// <summary>Carries the <see cref="ISavedProgram"/> of the open item.</summary>
    public SceneObject? ProcessEditorPanel;

    /// <summary>Carries the <see cref="ISavedLibrary"/>.</summary>
    public SceneObject? LibraryPanel;

    /// <summary>Carries the <see cref="IBoundItem"/> that names the open item.</summary>
    public SceneObject? NameFieldPanel;

    /// <summary>The element under which the guide lies, at <see cref="ScreensPaths.GuidePath"/>.</summary>
    public SceneObject? GuideRoot;

    /// <summary>The dialog's line that says what a save will write, or why the last one failed.</summary>
    public UiText? StatusText;

    /// <summary>Where the "saved" note floats; none: over the dialog's button.</summary>
    public SceneObject? FeedbackTarget;

    private bool _guideStepReported;
    private (string File, string Text)? _savedLayout, _savedProgram;
    private string? _savedIndex;
    private bool _wasShown;

    /// <summary>True once the guide has accepted this dialog's report of step 11.</summary>
    public bool GuideStepReported => _guideStepReported;

    /// <summary>The message of the last failed save; null after a save that worked.</summary>
    public string? LastError { get; private set; }

    protected override void OnLateUpdate()
    {
        // Each time the dialog opens, its line says what a save will write.
        bool shown = Panel != null && Panel.Owner.ActiveInHierarchy;
        if (shown && !_wasShown && StatusText != null) StatusText.Text = Summary();
        _wasShown = shown;
    }

    protected override void OnButtonClick()
    {
        try
        {
            Save();
            LastError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // FileStoreException is an IOException: a refused name or a failed store operation.
            LastError = e.Message;
            World.Log.Error($"The save failed: {e.Message}");
            if (StatusText != null) StatusText.Text = string.Format(ScreensStrings.SaveFailed, e.Message);
            return;
        }
        HidePanel();
        if (OpenItem() is { } item)
        {
            string note = item.IsLocal ? string.Format(ScreensStrings.Saved, item.Name) : ScreensStrings.SaveReadOnly;
            var target = FeedbackTarget ?? Button?.Owner ?? Owner;
            World.GetOrCreateService<FloatingTextService>().Show(note, target, new FloatingTextSettings { Size = 30, Delay = 0, HoldTime = 1.5f });
        }
        if (!_guideStepReported) _guideStepReported = TutorialGuide.Find(GuideRoot)?.Step(GuideStep, 0) ?? false;
    }

    /// <summary>True when an edit of the open item or of the library is not in its files yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            try
            {
                if (Library() is not { } library || OpenItem() is not { IsLocal: true } item) return false;
                if (library.IsDirty && library.ToIndexJson() != _savedIndex) return true;
                string layoutFile = library.LayoutFileName(item.Name), programFile = library.ProgramFileName(item.Name);
                if (Layout() is { IsDirty: true } layout && _savedLayout != (layoutFile, layout.SaveLayoutJson())) return true;
                return Program() is { IsDirty: true } program && _savedProgram != (programFile, program.ExportProgramJson());
            }
            catch (FileStoreException)
            {
                // A name that cannot name files cannot have been saved.
                return true;
            }
        }
    }

    private ISavedLibrary? Library() => LibraryPanel?.GetTrait<ISavedLibrary>();
    private ISavedLayout? Layout() => GridEditorPanel?.GetTrait<ISavedLayout>();
    private ISavedProgram? Program() => ProcessEditorPanel?.GetTrait<ISavedProgram>();

    private ISavedItem? OpenItem()
    {
        var library = Library();
        var bound = NameFieldPanel?.GetTrait<IBoundItem>();
        if (library == null || bound == null) return null;
        int index = bound.BoundItemIndex;
        var items = library.SavedItems;
        return index >= 0 && index < items.Count ? items[index] : null;
    }

    private string Summary()
    {
        var item = OpenItem();
        if (item == null) return ScreensStrings.SaveNoItem;
        if (!item.IsLocal) return ScreensStrings.SaveReadOnly;
        var parts = new List<string>(3);
        if (Layout() is { IsDirty: true }) parts.Add(ScreensStrings.SaveChangedLayout);
        if (Program() is { IsDirty: true }) parts.Add(ScreensStrings.SaveChangedProgram);
        if (Library() is { IsDirty: true }) parts.Add(ScreensStrings.SaveChangedLibrary);
        string what = parts.Count == 0
            ? ScreensStrings.SaveNothingChanged
            : ScreensStrings.SaveChangedPrefix + string.Join(ScreensStrings.SaveChangedJoiner, parts);
        string summary = string.Format(ScreensStrings.SaveSummary, item.Name, what);
        return TooLarge() is { } warning ? summary + " " + warning : summary;
    }

    /// <summary>
    /// What says that the open unit's layout or process is past the size every unit keeps to (a match and the game
    /// server refuse such a unit), or null when both fit.
    /// </summary>
    private string? TooLarge()
    {
        if (Layout()?.SaveLayoutJson() is { Length: > UnitLimits.MaxTextLength } layout)
            return Warning(ScreensStrings.SaveTooLargeLayout, layout.Length);
        if (Program()?.ExportProgramJson() is { Length: > UnitLimits.MaxTextLength } program)
            return Warning(ScreensStrings.SaveTooLargeProgram, program.Length);
        return null;

        static string Warning(string part, int length) =>
            string.Format(CultureInfo.InvariantCulture, ScreensStrings.SaveTooLarge, part, (length + 1023) / 1024, UnitLimits.MaxTextKiB);
    }

    /// <summary>The save itself; a failure is raised to the click, which shows it.</summary>
    private void Save()
    {
        var library = Library() ?? throw new InvalidOperationException("the library is not loaded");
        var item = OpenItem() ?? throw new InvalidOperationException(ScreensStrings.SaveNoItem);
        if (!item.IsLocal) return;

        // A unit past the size cap could not be played: nothing is written, and the editor keeps the work.
        if (TooLarge() is { } warning) throw new InvalidOperationException(warning);
        var store = LocalFileStore.Of(World);
        string name = ItemNameCheck.Require(item.Name);
        string layoutFile = library.LayoutFileName(name), programFile = library.ProgramFileName(name);
        var layout = Layout();
        var program = Program();

        if (library.IsDirty)
        {
            string index = library.ToIndexJson();
            store.WriteText(library.IndexFileName, index, append: false);
            _savedIndex = index;
        }
        if (layout is { IsDirty: true })
        {
            string text = layout.SaveLayoutJson();
            store.WriteText(layoutFile, text, append: false);
            _savedLayout = (layoutFile, text);
            layout.MarkSaved();
        }
        if (program is { IsDirty: true })
        {
            string text = program.ExportProgramJson();
            store.WriteText(programFile, text, append: false);
            _savedProgram = (programFile, text);
            program.MarkSaved();
        }
    }
}
