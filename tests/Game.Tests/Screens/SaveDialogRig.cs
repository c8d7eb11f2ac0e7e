using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Screens;

/// <summary>A layout whose text and changed flag a test sets.</summary>
public sealed class FakeLayout : Trait, ISavedLayout
{
    public bool IsDirty { get; set; }
    public string Text = """{"blocks":[]}""";
    public string SaveLayoutJson() => Text;

    public void MarkSaved() { }
}

/// <summary>A program whose text and changed flag a test sets.</summary>
public sealed class FakeProgram : Trait, ISavedProgram
{
    public bool IsDirty { get; set; }
    public string Text = """{"steps":[]}""";
    public string ExportProgramJson() => Text;

    public void MarkSaved() { }
}

/// <summary>Which item the editor has open.</summary>
public sealed class FakeBinding : Trait, IBoundItem
{
    public int BoundItemIndex { get; set; }
}

/// <summary>
/// A library read from the data folder's library file at the first frame: its items (each keeps the members it
/// was read with), and the flag that the list changed, which a test sets. The open item is the first.
/// </summary>
public sealed class FakeLibrary : Trait, ISavedLibrary, IBoundItem
{
    /// <summary>One item: its members as read, its name and kind.</summary>
    public sealed class Item(JsonObject members, string name, LibraryItemKind kind) : ISavedItem
    {
        internal JsonObject Members { get; } = members;

        public string Name { get; internal set; } = name;

        public bool IsLocal => kind == LibraryItemKind.Local;
    }

    private readonly List<Item> _items = new();

    public bool IsDirty { get; set; }

    public IReadOnlyList<Item> Items => _items;

    IReadOnlyList<ISavedItem> ISavedLibrary.SavedItems => _items;

    public string IndexFileName => LibraryKeys.LibraryFileName;

    public int BoundItemIndex => 0;

    public string LayoutFileName(string itemName) => ItemFiles.LayoutFileName(itemName);

    public string ProgramFileName(string itemName) => ItemFiles.ProgramFileName(itemName);

    private bool _loaded;

    protected override void OnUpdate()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            string text = LocalFileStore.Of(World).ReadText(LibraryKeys.LibraryFileName);
            var names = LibraryIndex.ReadItemNames(text);
            var list = (JsonNode.Parse(text) as JsonObject)?[LibraryKeys.LibraryListKey] as JsonArray;
            for (int i = 0; i < names.Count; i++)
            {
                var members = list![i]!.AsObject().DeepClone().AsObject();
                int kind = members[LibraryKeys.ItemKindKey] is JsonValue v && v.TryGetValue(out int k) ? k : 0;
                _items.Add(new Item(members, names[i], (LibraryItemKind)kind));
            }
        }
        catch (Exception e) when (e is JsonException or FileStoreException or InvalidOperationException)
        {
            _items.Clear();
            World.Log.Warning($"The library could not be read for saving: {e.Message}");
        }
    }

    /// <summary>Changes an item's name in the list (its files stay where they are) and marks the list changed.</summary>
    public void SetName(int index, string name)
    {
        _items[index].Name = name;
        IsDirty = true;
    }

    /// <summary>The library as one line: an object whose list holds every item's members with its current name.</summary>
    public string ToIndexJson()
    {
        var list = new JsonArray();
        foreach (var item in _items)
        {
            var members = item.Members.DeepClone().AsObject();
            members[LibraryKeys.ItemNameKey] = item.Name;
            list.Add(members);
        }
        return new JsonObject { [LibraryKeys.LibraryListKey] = list }.ToJsonString();
    }
}

/// <summary>
/// The save dialog over a data folder on disk: a library read from a text, a fake layout and program, a guide
/// and the dialog's panel (shown), with its button.
/// </summary>
public sealed class SaveDialogRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly WorkspaceSaveDialog Dialog;
    public readonly FakeLibrary Library;
    public readonly FakeLayout Layout;
    public readonly FakeProgram Program;
    public readonly FakeBinding Binding;
    public readonly TutorialGuide Guide;
    public readonly UiButton Button;
    public readonly SceneObject GuideRoot;
    public readonly UiText Status;

    public SaveDialogRig(string library)
    {
        Directory.CreateDirectory(DataPath("Items"));
        File.WriteAllText(DataPath("library.json"), library);
        var scene = Host.Scene;
        GuideRoot = scene.CreateObject("GuideRoot");
        Guide = GuideRoot.CreateChild(ScreensPaths.GuidePath).AddTrait<TutorialGuide>();
        Library = scene.CreateObject("Library").AddTrait<FakeLibrary>();
        Binding = scene.CreateObject("NameField").AddTrait<FakeBinding>();
        Layout = scene.CreateObject("Grid").AddTrait<FakeLayout>();
        Program = scene.CreateObject("Process").AddTrait<FakeProgram>();
        var canvas = UiCanvas.Create(scene);
        var panel = UiBuild.Element(canvas.Owner, "Dialog");
        Button = UiBuild.Button(panel.Owner, "Save", "Save");
        Status = UiBuild.Text(panel.Owner, "Status", "");
        Dialog = canvas.Owner.AddTrait(new WorkspaceSaveDialog
        {
            Panel = panel, Button = Button, GuideRoot = GuideRoot, StatusText = Status,
            GridEditorPanel = Layout.Owner, ProcessEditorPanel = Program.Owner,
            LibraryPanel = Library.Owner, NameFieldPanel = Binding.Owner,
        });
        Host.Step(2);
    }

    public string DataPath(string name) => Path.Combine(Host.Services.DataFolder, name);

    public void SetData(string name, string text) => File.WriteAllText(DataPath(name), text);

    public string? Data(string name) => File.Exists(DataPath(name)) ? File.ReadAllText(DataPath(name)) : null;

    public bool PanelShown => Dialog.Panel!.Owner.ActiveSelf;

    /// <summary>Opens the dialog and presses its button.</summary>
    public void Save()
    {
        Dialog.Panel!.Owner.SetActive(true);
        Host.Step();
        Button.Press();
        Host.Step();
    }

    /// <summary>Every file of the data folder, by name relative to it (preferences left out).</summary>
    public SortedDictionary<string, string> Files() =>
        new(Directory.GetFiles(Host.Services.DataFolder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Host.Services.DataFolder, f).Replace('\\', '/'), File.ReadAllText), StringComparer.Ordinal);

    public void Dispose() => Host.Dispose();
}
