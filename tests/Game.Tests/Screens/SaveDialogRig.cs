using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;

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
/// The save dialog over a data folder on disk: a library read from a text, a fake layout and program, a guide
/// and the dialog's panel (shown), with its button.
/// </summary>
public sealed class SaveDialogRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly WorkspaceSaveDialog Dialog;
    public readonly PendingRenameLibrary Library;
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
        Guide = GuideRoot.CreateChild(ScreensTexts.GuidePath).AddTrait<TutorialGuide>();
        Library = scene.CreateObject("Library").AddTrait<PendingRenameLibrary>();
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
