/*
 * Checks the save dialog against real files in a rig's data folder: which parts of the open item
 * reach the disk, when the panel closes or stays up with an error, and when the guide moves on.
 * Each test takes a new rig from Rig, sets the flags, texts or names of the library, layout and
 * program, saves, and looks at the files, the panel and the dialog's state. Alpha, the first item
 * of the usual library, is the one being saved, so its two files and the index are the expected
 * targets.
 */
using Gridbots.Engine;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;

namespace Gridbots.Game.Tests.Screens;

public sealed class WorkspaceSaveDialogTests
{
    /// <summary>
    /// This must be, character for character, what saving the unchanged library writes, because a
    /// test below expects the rewritten index to equal it.
    /// </summary>
    private const string TwoItems = """{"items":[{"name":"Alpha","kind":0,"value":3,"icon":"A"},{"name":"Beta","kind":0,"value":4,"icon":"B"}]}""";
    private const string AlphaLayout = """{"blocks":[{"id":"0","type":2,"row":3,"column":3}]}""";
    private const string AlphaProgram = """{"steps":["alpha"]}""";
    private const string BetaLayout = """{"blocks":[{"id":"0","type":1,"row":3,"column":3}]}""";
    private const string BetaProgram = """{"steps":["beta"]}""";

    /// <summary>
    /// The four item files are put in place whatever index is passed, so a test with another
    /// library can still see whether they were touched. The caller disposes the rig.
    /// </summary>
    private static SaveDialogRig Rig(string library = TwoItems)
    {
        var rig = new SaveDialogRig(library);
        rig.SetData("Items/Alpha.layout.json", AlphaLayout);
        rig.SetData("Items/Alpha.program.json", AlphaProgram);
        rig.SetData("Items/Beta.layout.json", BetaLayout);
        rig.SetData("Items/Beta.program.json", BetaProgram);
        return rig;
    }

    [Theory]
    // library changed, layout changed, program changed: the files that are written
    [InlineData(false, false, false, new string[0])]
    [InlineData(true, false, false, new[] { "library.json" })]
    [InlineData(false, true, false, new[] { "Items/Alpha.layout.json" })]
    [InlineData(false, false, true, new[] { "Items/Alpha.program.json" })]
    [InlineData(true, true, true, new[] { "library.json", "Items/Alpha.layout.json", "Items/Alpha.program.json" })]
    public void EachChangedPartIsWrittenAndTheDialogClosesEveryTime(bool library, bool layout, bool program, string[] written)
    {
        using var rig = Rig();
        // The extra line end makes the index on disk differ from what a save writes. Without it,
        // writing an unchanged library would leave the same text and the comparison below would
        // miss the write.
        rig.SetData("library.json", TwoItems + "\n");
        var before = rig.Files();
        rig.Library.IsDirty = library;
        rig.Layout.IsDirty = layout;
        rig.Program.IsDirty = program;
        // Both texts are new in every row, so a part whose flag is false must stay unwritten
        // although its text has changed: the flag decides.
        rig.Layout.Text = """{"blocks":[]}""";
        rig.Program.Text = """{"steps":["new"]}""";

        rig.Save();

        Assert.False(rig.PanelShown);
        Assert.Null(rig.Dialog.LastError);
        var after = rig.Files();
        var changed = after.Where(f => !before.TryGetValue(f.Key, out var old) || old != f.Value).Select(f => f.Key).Order().ToArray();
        Assert.Equal(written.Order().ToArray(), changed);
        if (layout) Assert.Equal(rig.Layout.Text, after["Items/Alpha.layout.json"]);
        if (library) Assert.Equal(TwoItems, after["library.json"]);
        // The flags stay as they were: a second press writes the same files again.
        Assert.Equal((library, layout, program), (rig.Library.IsDirty, rig.Layout.IsDirty, rig.Program.IsDirty));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APartPastTheUnitSizeCapIsShownWhenTheDialogOpensAndNothingIsWrittenUntilItFits(bool layout)
    {
        using var rig = Rig();
        var before = rig.Files();
        rig.Library.IsDirty = rig.Layout.IsDirty = rig.Program.IsDirty = true;
        // One character past the cap, then exactly at it.
        string Sized(string head, int length) => head + new string('x', length - head.Length - 2) + "\"}";
        // Sized pads to an exact total and still closes the JSON: for a length of 30, the
        // 19-character steps head gets 9 x's and the two closing characters. Only the length is
        // then left to object to.
        string over = layout ? Sized("{\"blocks\":[],\"pad\":\"", UnitLimits.MaxTextLength + 1) : Sized("{\"steps\":[],\"pad\":\"", UnitLimits.MaxTextLength + 1);
        if (layout) rig.Layout.Text = over; else rig.Program.Text = over;
        // A text one character over the cap is expected to be shown as a whole KiB over it, so
        // that the size and the limit in the message differ.
        string warning = string.Format(ScreensStrings.SaveTooLarge,
            layout ? ScreensStrings.SaveTooLargeLayout : ScreensStrings.SaveTooLargeProgram, UnitLimits.MaxTextKiB + 1, UnitLimits.MaxTextKiB);

        // The panel is hidden and shown again, with a step after each change, so that an opening
        // takes place after the long text was set.
        rig.Dialog.Panel!.Owner.SetActive(false);
        rig.Host.Step();
        rig.Dialog.Panel.Owner.SetActive(true);
        rig.Host.Step();
        Assert.Contains(warning, rig.Status.Text);
        rig.Button.Press();
        rig.Host.Step();
        Assert.True(rig.PanelShown);
        Assert.Contains(warning, rig.Dialog.LastError);
        // All three parts are flagged and two of them fit, yet no file changes: sizes are checked
        // before the first write, not part by part.
        Assert.Equal(before, rig.Files());

        string fits = layout ? Sized("{\"blocks\":[],\"pad\":\"", UnitLimits.MaxTextLength) : Sized("{\"steps\":[],\"pad\":\"", UnitLimits.MaxTextLength);
        if (layout) rig.Layout.Text = fits; else rig.Program.Text = fits;
        rig.Button.Press();
        rig.Host.Step();
        Assert.False(rig.PanelShown);
        Assert.Equal(fits, rig.Data(layout ? "Items/Alpha.layout.json" : "Items/Alpha.program.json"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("C:evil")]
    [InlineData("name?")]
    [InlineData("tab\tname")]
    [InlineData(" ")]
    [InlineData("dot.")]
    public void ANameThatCannotNameFilesIsRefusedBeforeAnythingIsWritten(string name)
    {
        // The serializer quotes and escapes the name, so that a tab still gives a readable index
        // and the refusal comes from the name, not from broken JSON.
        using var rig = Rig($$"""{"items":[{"name":{{System.Text.Json.JsonSerializer.Serialize(name)}},"kind":0,"value":0,"icon":null}]}""");
        rig.Library.IsDirty = true;
        rig.Layout.IsDirty = true;
        rig.Program.IsDirty = true;
        var before = rig.Files();

        rig.Save();

        Assert.Equal(before, rig.Files());
        Assert.True(rig.PanelShown);
        Assert.NotNull(rig.Dialog.LastError);
        Assert.Contains(rig.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, rig.Guide.CurrentStep);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(rig.Host.Services.DataFolder)!, "outside.layout.json")));
        Assert.NotNull(Gridbots.Game.Storage.ItemNameCheck.Problem(name));
    }

    [Fact]
    public void AServersItemIsNeverWritten()
    {
        using var rig = Rig("""{"items":[{"name":"Alpha","kind":1,"value":0,"icon":null}]}""");
        // Renaming is itself an unsaved library change, so all three parts have something to
        // write. The panel must still close: nothing to write for this item is not a failure.
        rig.Library.SetName(0, "Ace");
        rig.Layout.IsDirty = true;
        rig.Program.IsDirty = true;
        var before = rig.Files();

        rig.Save();

        Assert.Equal(before, rig.Files());
        Assert.False(rig.PanelShown);
    }

    [Fact]
    public void AFailedWriteKeepsTheDialogOpenWithTheReasonAndWritesNothingAfterIt()
    {
        using var rig = Rig();
        rig.Library.IsDirty = true;
        rig.Layout.IsDirty = true;
        // At step 11 a successful save would be reported to the guide, so staying there shows that
        // a failed one does not count.
        rig.Guide.Step(0, 11);
        // A folder where the index file should be: the index cannot be written.
        File.Delete(rig.DataPath("library.json"));
        Directory.CreateDirectory(rig.DataPath("library.json"));

        rig.Save();

        Assert.True(rig.PanelShown);
        Assert.NotNull(rig.Dialog.LastError);
        Assert.Equal(11, rig.Guide.CurrentStep);
        Assert.False(rig.Dialog.GuideStepReported);
        // The layout comes after the index: it is not written either.
        Assert.Equal(AlphaLayout, rig.Data("Items/Alpha.layout.json"));
    }

    [Fact]
    public void TheGuideIsToldOfEverySaveUntilItTakesStepElevenOnce()
    {
        using var rig = Rig();
        // The guide is not at step 11 yet, so this save is not taken and the dialog must go on
        // reporting later ones.
        rig.Save();
        Assert.False(rig.Dialog.GuideStepReported);
        rig.Guide.Step(0, 11);
        rig.Save();
        Assert.True(rig.Dialog.GuideStepReported);
        Assert.Equal([11], rig.Guide.ShownSteps);
        // The guide is now moved by hand before a third save. The list must end as 11, 12, with no
        // step shown twice.
        rig.Guide.Step(12, 0);
        rig.Guide.Step(0, -2);
        rig.Save();
        Assert.Equal([11, 12], rig.Guide.ShownSteps);
    }

    [Fact]
    public void UnsavedChangesAreThoseNotInTheFilesSinceTheLastSave()
    {
        using var rig = Rig();
        Assert.False(rig.Dialog.HasUnsavedChanges);
        rig.Layout.IsDirty = true;
        Assert.True(rig.Dialog.HasUnsavedChanges);
        rig.Save();
        // The layout's flag is still up after a save, so this answer cannot come from the flags
        // alone.
        Assert.False(rig.Dialog.HasUnsavedChanges);
        rig.Layout.Text = AlphaLayout;
        Assert.True(rig.Dialog.HasUnsavedChanges);
        rig.Save();
        rig.Library.SetName(0, "Ace");
        Assert.True(rig.Dialog.HasUnsavedChanges);
        rig.Save();
        Assert.False(rig.Dialog.HasUnsavedChanges);
    }
}
