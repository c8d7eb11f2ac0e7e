using Gridbots.Engine;
using Gridbots.Game.Model;
using Gridbots.Game.Screens;

namespace Gridbots.Game.Tests.Screens;

public sealed class WorkspaceSaveDialogTests
{
    private const string TwoItems = """{"items":[{"name":"Alpha","kind":0,"value":3,"icon":"A"},{"name":"Beta","kind":0,"value":4,"icon":"B"}]}""";
    private const string AlphaLayout = """{"blocks":[{"id":"0","type":2,"row":3,"column":3}]}""";
    private const string AlphaProgram = """{"steps":["alpha"]}""";
    private const string BetaLayout = """{"blocks":[{"id":"0","type":1,"row":3,"column":3}]}""";
    private const string BetaProgram = """{"steps":["beta"]}""";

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
        rig.SetData("library.json", TwoItems + "\n");
        var before = rig.Files();
        rig.Library.IsDirty = library;
        rig.Layout.IsDirty = layout;
        rig.Program.IsDirty = program;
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
        string over = layout ? Sized("{\"blocks\":[],\"pad\":\"", UnitLimits.MaxTextLength + 1) : Sized("{\"steps\":[],\"pad\":\"", UnitLimits.MaxTextLength + 1);
        if (layout) rig.Layout.Text = over; else rig.Program.Text = over;
        string warning = string.Format(ScreensPlayerTexts.SaveTooLarge,
            layout ? ScreensPlayerTexts.SaveTooLargeLayout : ScreensPlayerTexts.SaveTooLargeProgram, UnitLimits.MaxTextKiB + 1, UnitLimits.MaxTextKiB);

        rig.Dialog.Panel!.Owner.SetActive(false);
        rig.Host.Step();
        rig.Dialog.Panel.Owner.SetActive(true);
        rig.Host.Step();
        Assert.Contains(warning, rig.Status.Text);
        rig.Button.Press();
        rig.Host.Step();
        Assert.True(rig.PanelShown);
        Assert.Contains(warning, rig.Dialog.LastError);
        Assert.Equal(before, rig.Files());

        string fits = layout ? Sized("{\"blocks\":[],\"pad\":\"", UnitLimits.MaxTextLength) : Sized("{\"steps\":[],\"pad\":\"", UnitLimits.MaxTextLength);
        if (layout) rig.Layout.Text = fits; else rig.Program.Text = fits;
        rig.Button.Press();
        rig.Host.Step();
        Assert.False(rig.PanelShown);
        Assert.Equal(fits, rig.Data(layout ? "Items/Alpha.layout.json" : "Items/Alpha.program.json"));
    }

    [Fact]
    public void ARenamedItemTakesItsFilesToItsNewNameOnceAndTheIndexNamesIt()
    {
        using var rig = Rig();
        Assert.Null(rig.Library.Rename(0, "Ace"));

        rig.Save();

        var files = rig.Files();
        Assert.Equal(AlphaLayout, files["Items/Ace.layout.json"]);
        Assert.Equal(AlphaProgram, files["Items/Ace.program.json"]);
        Assert.False(files.ContainsKey("Items/Alpha.layout.json"));
        Assert.False(files.ContainsKey("Items/Alpha.program.json"));
        Assert.Contains("\"name\":\"Ace\"", files["library.json"]);
        Assert.Null(rig.Library.Items[0].PreviousName);

        // A second press moves nothing and writes the index again.
        rig.Save();
        Assert.Equal(files, rig.Files());
    }

    [Fact]
    public void RenamingOneItemAndSavingAnotherNeverPutsTheFirstItemsFilesOnTheSecond()
    {
        using var rig = Rig();
        Assert.Null(rig.Library.Rename(0, "Ace"));
        rig.Binding.BoundItemIndex = 1;
        rig.Layout.Text = BetaLayout;

        rig.Save();

        var files = rig.Files();
        Assert.Equal(BetaLayout, files["Items/Beta.layout.json"]);
        Assert.Equal(BetaProgram, files["Items/Beta.program.json"]);
        // The index names Ace, so Ace's files bear that name too.
        Assert.Equal(AlphaLayout, files["Items/Ace.layout.json"]);
        Assert.Equal(AlphaProgram, files["Items/Ace.program.json"]);
        Assert.False(files.ContainsKey("Items/Alpha.layout.json"));
        Assert.Null(rig.Library.Items[0].PreviousName);
    }

    [Fact]
    public void TwoRenamesBeforeASaveCarryTheFilesFromTheNameTheyBear()
    {
        using var rig = Rig();
        Assert.Null(rig.Library.Rename(0, "Ace"));
        Assert.Null(rig.Library.Rename(0, "Axe"));
        rig.Save();
        Assert.Equal(AlphaLayout, rig.Data("Items/Axe.layout.json"));
        Assert.Null(rig.Data("Items/Ace.layout.json"));

        // Renamed back to the name its files bear: nothing to carry.
        Assert.Null(rig.Library.Rename(0, "Ace"));
        Assert.Null(rig.Library.Rename(0, "Axe"));
        Assert.Null(rig.Library.Items[0].PreviousName);
        rig.Save();
        Assert.Equal(AlphaLayout, rig.Data("Items/Axe.layout.json"));
        Assert.Null(rig.Dialog.LastError);
    }

    [Fact]
    public void AnItemWithNoFilesToCarryHasItsCurrentContentWrittenAndLaterSavesGoOn()
    {
        using var rig = Rig();
        File.Delete(rig.DataPath("Items/Alpha.layout.json"));
        File.Delete(rig.DataPath("Items/Alpha.program.json"));
        Assert.Null(rig.Library.Rename(0, "Ace"));
        rig.Layout.Text = """{"blocks":[{"id":"0","type":0,"row":3,"column":3}]}""";

        rig.Save();

        Assert.Null(rig.Dialog.LastError);
        Assert.False(rig.PanelShown);
        Assert.Equal(rig.Layout.Text, rig.Data("Items/Ace.layout.json"));
        Assert.Equal(rig.Program.Text, rig.Data("Items/Ace.program.json"));
        Assert.Null(rig.Library.Items[0].PreviousName);
        rig.Layout.IsDirty = true;
        rig.Layout.Text = """{"blocks":[]}""";
        rig.Save();
        Assert.Equal(rig.Layout.Text, rig.Data("Items/Ace.layout.json"));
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
        Assert.NotNull(rig.Library.Rename(0, name));
    }

    [Fact]
    public void AServersItemIsNeverWrittenAndKeepsItsPendingRename()
    {
        using var rig = Rig("""{"items":[{"name":"Alpha","kind":1,"value":0,"icon":null}]}""");
        Assert.Null(rig.Library.Rename(0, "Ace"));
        rig.Layout.IsDirty = true;
        rig.Program.IsDirty = true;
        var before = rig.Files();

        rig.Save();

        Assert.Equal(before, rig.Files());
        Assert.False(rig.PanelShown);
        Assert.Equal("Alpha", rig.Library.Items[0].PreviousName);
    }

    [Fact]
    public void AFailedWriteKeepsTheDialogOpenWithTheReasonAndThePendingRename()
    {
        using var rig = Rig();
        Assert.Null(rig.Library.Rename(0, "Ace"));
        rig.Guide.Step(0, 11);
        // A folder where the index file should be: the index cannot be written.
        File.Delete(rig.DataPath("library.json"));
        Directory.CreateDirectory(rig.DataPath("library.json"));

        rig.Save();

        Assert.True(rig.PanelShown);
        Assert.NotNull(rig.Dialog.LastError);
        Assert.Equal("Alpha", rig.Library.Items[0].PreviousName);
        Assert.Equal(11, rig.Guide.CurrentStep);
        Assert.False(rig.Dialog.GuideStepReported);
        // The old files stay until an index names the new ones.
        Assert.Equal(AlphaLayout, rig.Data("Items/Alpha.layout.json"));
    }

    [Fact]
    public void TheGuideIsToldOfEverySaveUntilItTakesStepElevenOnce()
    {
        using var rig = Rig();
        rig.Save();
        Assert.False(rig.Dialog.GuideStepReported);
        rig.Guide.Step(0, 11);
        rig.Save();
        Assert.True(rig.Dialog.GuideStepReported);
        Assert.Equal([11], rig.Guide.ShownSteps);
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
        Assert.False(rig.Dialog.HasUnsavedChanges);
        rig.Layout.Text = AlphaLayout;
        Assert.True(rig.Dialog.HasUnsavedChanges);
        rig.Save();
        Assert.Null(rig.Library.Rename(0, "Ace"));
        Assert.True(rig.Dialog.HasUnsavedChanges);
        rig.Save();
        Assert.False(rig.Dialog.HasUnsavedChanges);
    }
}
