/*
 * Runs the game headless on a temporary data folder and checks the library from its widgets down
 * to its files and server replies. The first class mostly clicks and types as a player would, then
 * compares widgets, drawn frames and stored files. The second calls the serializer, the record
 * merge, the reply handlers and the palette directly. A restart is played by disposing one game
 * and starting another on the same folder, so the folder is the state that passes between them.
 * The current user is static state, which both classes clear when they finish.
 */
using Gridbots.Driver;
using Gridbots.Engine.Hosting;
using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Library;

/// <summary>The library on the first screen, without a server: opening, renaming, the picking widgets.</summary>
[IsolatedSettings]
public sealed class LibraryScreenTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so cases do not share a folder;
    /// within a test, games started one after another do.
    /// </summary>
    private readonly TempFolder _data = new();

    /// <summary>
    /// The current user is static and could outlive another test, so it is cleared before the first
    /// game starts as well as afterwards.
    /// </summary>
    public LibraryScreenTests() => ServiceUser.SetCurrent(null);

    /// <summary>
    /// A test's game sits in a using and is disposed before this runs, so the folder is given up
    /// last.
    /// </summary>
    public void Dispose()
    {
        ServiceUser.SetCurrent(null);
        _data.Dispose();
    }

    /// <summary>
    /// Reads straight from the disk, past the game's own storage, so a check sees what was really
    /// written. The name is relative to the data folder, and a missing file throws.
    /// </summary>
    private string Stored(string name) => File.ReadAllText(Path.Combine(_data.Path, name));

    [Fact]
    public void EachStartingUnitOpensFromItsCellWithItsGridAndProgramAndItsCard()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var grid = game.Host.Scene.FindTrait<BlockLayoutGrid>()!;
        var process = game.Host.Scene.FindTrait<ProcessEditorList>()!;
        Assert.Equal(LibraryKeys.OpenMode, game.Library.CardMode);
        Assert.Equal(["Scout", "Guard", "Hunter"], game.Library.GetNames());
        // Ends on the first unit, so it is opened again after the others have been in the editors.
        foreach (int at in new[] { 1, 2, 0 })
        {
            var item = game.Library.Items[at];
            game.ClickCell(at);
            Assert.Same(item, game.UnitCard.Opened);
            Assert.Same(item, game.UnitCard.Shown);
            Assert.True(game.UnitCard.Panel!.Owner.ActiveInHierarchy);
            Assert.Equal(Stored(ItemFiles.LayoutFileName(item.Name!)), grid.SaveLayoutJson());
            // The stored program is read and exported again before comparing, so its content
            // counts and not its formatting. The layout above must match its file character for
            // character.
            Assert.Equal(ProgramDocument.Export(ProgramDocument.Read(Stored(ItemFiles.ProgramFileName(item.Name!)), new SharedRandom(1))),
                process.ExportProgramJson());
            // Loading a unit sets both editors' content, which must not count as an edit by the
            // player.
            Assert.False(grid.Dirty || process.IsDirty);
            Assert.Contains("Unit: " + item.Name, game.Host.LastFrame.Texts);
            // The cast gives the array a common element type. The card's widgets must have been
            // bound again to the unit just opened, or an edit would reach the previous one.
            Assert.All(new[] { game.UnitCard.NameField!, (ItemBoundWidget)game.UnitCard.ValueField!, game.UnitCard.SellButton!, game.UnitCard.BuyButton! },
                w => Assert.Same(item, w.Item));
            Assert.False(game.UnitCard.TradeBar!.Owner.ActiveSelf);
            // The open card covers grid cells, so it has to be closed before the next pass clicks
            // one.
            game.Click(game.UnitCard.Owner.Find("Close")!.GetTrait<UiRect>()!);
            Assert.False(game.UnitCard.Panel.Owner.ActiveSelf);
        }
        Assert.DoesNotContain(game.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Renames the shown unit as a player does: one click opens the name field, a second applies
    /// the text. The card must be open and the field closed beforehand. A refusal does not fail
    /// here, so callers check the outcome themselves.
    /// </summary>
    private static void Rename(HeadlessGame game, string text)
    {
        var field = game.UnitCard.NameField!;
        game.Click(field);
        Assert.True(field.Panel!.Owner.ActiveSelf);
        var input = field.TextInput!;
        // The field has to open with the unit's present name, not with text left from an earlier
        // edit.
        Assert.Equal(game.UnitCard.Shown!.Name, input.Text);
        game.Click(input.Owner.GetTrait<UiRect>()!);
        // Without the selection the typed text would be inserted into the old name instead of
        // replacing it.
        input.SelectAll();
        game.Host.Type(text);
        game.Click(field);
    }

    [Fact]
    public void ARenameMovesTheUnitsFilesAtOnceAndTheNextStartFindsItUnderItsNewName()
    {
        string layout, program;
        // The block disposes the first game before the second starts, so the second knows just
        // what the files say. The two texts are declared outside it because they are compared
        // after the restart.
        using (var game = HeadlessGame.Start(_data.Path))
        {
            layout = Stored("Items/Guard.layout.json");
            program = Stored("Items/Guard.program.json");
            game.ClickCell(1);
            Rename(game, "Bastion");
            var guard = game.UnitCard.Shown!;
            Assert.Equal("Bastion", guard.Name);
            // PreviousName holds the name the unit had before this rename.
            Assert.Equal("Guard", guard.PreviousName);
            // The second rename of the same unit moves the files on again; none is left behind or lost.
            Rename(game, "Keep");
            Assert.Equal(["Scout", "Keep", "Hunter"], game.Library.GetNames());
            Assert.Contains("Keep", game.Host.LastFrame.Texts);
        }
        // One file is checked for each earlier name: the layout under the first, the program under
        // the second.
        Assert.False(File.Exists(Path.Combine(_data.Path, "Items/Guard.layout.json")));
        Assert.False(File.Exists(Path.Combine(_data.Path, "Items/Bastion.program.json")));

        using var again = HeadlessGame.Start(_data.Path);
        Assert.Equal(["Scout", "Keep", "Hunter"], again.Library.GetNames());
        // Equality with the texts read before the first rename shows that the documents were moved
        // on, not made anew for the new name.
        Assert.Equal(layout, Stored("Items/Keep.layout.json"));
        Assert.Equal(program, Stored("Items/Keep.program.json"));
        again.ClickCell(1);
        Assert.Equal(layout, again.Host.Scene.FindTrait<BlockLayoutGrid>()!.SaveLayoutJson());
        // The start-up did not bring the old name's documents back beside the renamed ones.
        Assert.False(File.Exists(Path.Combine(_data.Path, "Items/Guard.layout.json")));
    }

    /// <summary>
    /// Shortening belongs to the drawing: the unit's name and the labels' Text stay whole, while
    /// the drawn text carries the ellipsis.
    /// </summary>
    [Fact]
    public void ALongNameEndsInAnEllipsisInsideTheCardsTitleAndTheCurrentUnitRow()
    {
        const string longName = "Reconnaissance Platoon Leader Mark Two";
        using var game = HeadlessGame.Start(_data.Path);
        game.ClickCell(0); // the current unit
        Rename(game, longName);
        // Draws another frame, so LastFrame shows the new name in both places.
        game.Host.Step();
        Assert.Equal(longName, game.UnitCard.Shown!.Name);

        var m = game.Host.Scene.Services.Text;
        foreach (var label in new[] { game.UnitCard.Owner.Find("Title")!.GetTrait<UiText>()!, game.Startup.CurrentUnit!.SlotLabel! })
        {
            Assert.Contains(longName, label.Text);
            // The label is matched to its draw command by its exact screen rectangle. Single also
            // fails if two texts are drawn there.
            var drawn = Assert.Single(game.Host.LastFrame.Commands, c => c.Kind == Engine.Drawing.DrawKind.Text && c.Rect == label.Rect.ScreenRect);
            Assert.EndsWith("…", drawn.Text);
            // The shortened text must lay out as one line, and the measurement below shows that
            // the ellipsis itself still fits the width.
            Assert.Single(Engine.Drawing.TextLayout.Lines(drawn.Text!, drawn.Rect.Width, drawn.FontSize, drawn.Wrap, m));
            Assert.True(m.Measure(drawn.Text!, drawn.FontSize).X <= drawn.Rect.Width, $"'{drawn.Text}' runs out of {drawn.Rect}");
        }
    }

    /// <summary>
    /// "Hunter" is another unit's name, "hunter" differs from it in case alone, and "Guard" is the
    /// unit's own present name, which counts as taken too.
    /// </summary>
    [Theory]
    [InlineData("Hunter", LibraryStrings.NameTaken)]
    [InlineData("hunter", LibraryStrings.NameClashesInCase)]
    [InlineData("../../escape", LibraryStrings.NameUnsafe)]
    [InlineData("a/b", LibraryStrings.NameUnsafe)]
    [InlineData("C:drive", LibraryStrings.NameUnsafe)]
    [InlineData("dot.", LibraryStrings.NameUnsafe)]
    [InlineData("Guard", LibraryStrings.NameTaken)]
    public void ARefusedRenameSaysWhyAndChangesNoNameAndNoFile(string text, string why)
    {
        using var game = HeadlessGame.Start(_data.Path);
        // Snapshots the files' contents before the rename. Log files are left out because the
        // running game may write to them.
        var before = Directory.GetFiles(_data.Path, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log")).ToDictionary(f => f, File.ReadAllText);
        game.ClickCell(1);
        Rename(game, text);
        Assert.Equal(["Scout", "Guard", "Hunter"], game.Library.GetNames());
        // The refusal reaches the player as floating text, so the check looks among the texts now
        // active.
        Assert.Contains(game.Host.Scene.GetOrCreateService<FloatingTextService>().Active, t => t.Label?.Text == why);
        foreach (var (path, content) in before) Assert.Equal(content, File.ReadAllText(path));
        // The loop above finds changed or missing files; the count finds added ones, such as a
        // stray copy under the refused name.
        Assert.Equal(before.Count, Directory.GetFiles(_data.Path, "*", SearchOption.AllDirectories).Count(f => !f.EndsWith(".log")));
    }

    /// <summary>
    /// The three cases block the library file, the new layout and the new program in turn, so the
    /// rename fails at different points and has to undo whatever it had done by then.
    /// </summary>
    [Theory]
    [InlineData(LibraryKeys.LibraryFileName)]
    [InlineData("Items/Bastion.layout.json")]
    [InlineData("Items/Bastion.program.json")]
    public void ARenameWhoseStepFailsKeepsTheOldNameWithItsFilesAndLeavesNoCopy(string blocked)
    {
        using var game = HeadlessGame.Start(_data.Path);
        var guard = game.Library.Items[1];
        // A folder where a file of the rename must go makes that step fail.
        string library = Stored(LibraryKeys.LibraryFileName);
        // A directory cannot be created where a file of that name exists, so the library file is
        // removed first. The Items files of the new name do not exist yet.
        if (blocked == LibraryKeys.LibraryFileName) File.Delete(Path.Combine(_data.Path, blocked));
        Directory.CreateDirectory(Path.Combine(_data.Path, blocked));
        // Taken after the blocking folder is made. GetFiles lists files and not folders, so the
        // blocker does not disturb the comparison.
        var before = Directory.GetFiles(Path.Combine(_data.Path, "Items")).ToDictionary(f => f, File.ReadAllText);

        Assert.False(game.Library.Rename(guard, "Bastion", out string? refusal));
        Assert.StartsWith(string.Format(LibraryStrings.RenameFailed, ""), refusal);
        Assert.Equal("Guard", guard.Name);
        Assert.Equal(before, Directory.GetFiles(Path.Combine(_data.Path, "Items")).ToDictionary(f => f, File.ReadAllText));
        // When the library file is the blocked one it was deleted above, so there is no text left
        // to compare.
        if (blocked != LibraryKeys.LibraryFileName) Assert.Equal(library, Stored(LibraryKeys.LibraryFileName));
    }

    [Fact]
    public void ARenameOverAFileLeftUnderTheNewNameDoesNotTakeItForTheUnitsOwn()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var guard = game.Library.Items[1];
        // Leaves Guard with a layout and no program, while a program it never had already lies
        // under the new name.
        File.Delete(Path.Combine(_data.Path, "Items/Guard.program.json"));
        File.WriteAllText(Path.Combine(_data.Path, "Items/Bastion.program.json"), "{\"steps\":[{}]}");
        string layout = Stored("Items/Guard.layout.json");

        Assert.True(game.Library.Rename(guard, "Bastion", out _));
        Assert.Equal(layout, Stored("Items/Bastion.layout.json"));
        // The leftover must be gone: had it stayed, the renamed unit would open with a program
        // that was never its own.
        Assert.False(File.Exists(Path.Combine(_data.Path, "Items/Bastion.program.json")));
        Assert.False(File.Exists(Path.Combine(_data.Path, "Items/Guard.layout.json")));
    }

    [Fact]
    public void ANameLongerThanTheLimitIsCutAsTheLibraryFileCutsIt()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var item = game.Library.Items[0];
        // A name of 70 letters is accepted and cut, not refused. An uncut name would differ from
        // the one the next start reads from the library file, and the unit's files would not be
        // found.
        Assert.True(game.Library.Rename(item, new string('x', 70), out _));
        Assert.Equal(new string('x', LibraryIndex.MaxNameLength), item.Name);
        Assert.True(File.Exists(Path.Combine(_data.Path, ItemFiles.LayoutFileName(item.Name!))));
    }

    /// <summary>
    /// Positions count from one. In the third case the stray "]" follows 28 characters, giving
    /// character 29; in the last it is the 19th character of the third line. The first case is
    /// well-formed JSON whose escape stands for half a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("{\"steps\":[{\"conditions\":[{\"kind\":0,\"parameters\":{\"blocks\":[\"\\ud800\"]}}]}]}", "unpaired surrogate")]
    [InlineData("{\"steps\":", "not valid JSON")]
    [InlineData("{\"steps\":[{\"conditions\":[]},]}", "(line 1, character 29)")]
    [InlineData("{\n  \"steps\": [\n    {\"actions\": []]\n}", "(line 3, character 19)")]
    public void ADamagedProgramOpensEmptyWithItsErrorShownAndCanStillBeEdited(string damaged, string cause)
    {
        // This first start puts the starting units' files in the folder and is closed at once, so
        // that Hunter's program can be overwritten.
        using (HeadlessGame.Start(_data.Path)) { }
        string path = Path.Combine(_data.Path, ItemFiles.ProgramFileName("Hunter"));
        File.WriteAllText(path, damaged);
        using var game = HeadlessGame.Start(_data.Path);
        var grid = game.Host.Scene.FindTrait<BlockLayoutGrid>()!;
        var process = game.Host.Scene.FindTrait<ProcessEditorList>()!;
        game.ClickCell(2);
        game.Host.Step();

        // Both editors hold Hunter: its layout as stored, and an empty program with the reason shown.
        Assert.Equal("Hunter", game.UnitCard.Opened!.Name);
        Assert.Equal(Stored(ItemFiles.LayoutFileName("Hunter")), grid.SaveLayoutJson());
        Assert.Contains("Unit: Hunter", game.Host.LastFrame.Texts);
        Assert.Equal(ItemFiles.ProgramFileName("Hunter"), process.DocumentName);
        // The cause is worded for the player, so the terms in which JsonException gives its own
        // position must not show through.
        Assert.Contains(cause, process.LoadError);
        Assert.DoesNotContain("LineNumber", process.LoadError);
        Assert.DoesNotContain("BytePositionInLine", process.LoadError);
        Assert.Contains(process.LoadError, game.Host.LastFrame.Texts);
        // The log gets the same cause at error level, so the damage can be traced after the player
        // has moved on.
        Assert.Contains(game.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(cause));
        Assert.Equal("{\"steps\":[]}", process.ExportProgramJson());
        // The empty program stands in for an unreadable one and must not count as a change made by
        // the player.
        Assert.False(grid.Dirty || process.IsDirty);

        // The player can build the program afresh; the damaged file stays until a save replaces it.
        process.AddBlock();
        Assert.Single(process.GetItems().Source.OfType<Gridbots.Game.Model.ProgramBlock>());
        Assert.Equal(damaged, File.ReadAllText(path));

        // A unit whose program reads opens without the error.
        game.Click(game.UnitCard.Owner.Find("Close")!.GetTrait<UiRect>()!);
        game.ClickCell(0);
        Assert.Null(process.LoadError);
        Assert.Equal(ItemFiles.ProgramFileName("Scout"), process.DocumentName);
    }

    [Fact]
    public void ValueAndIconEditsChangeTheBoundUnitAndMarkTheLibraryChanged()
    {
        using var game = HeadlessGame.Start(_data.Path);
        game.ClickCell(2);
        var hunter = game.UnitCard.Shown!;
        var value = game.UnitCard.ValueField!;
        game.Click(value);
        // Sets the text directly, with spaces around it, to show that the number is trimmed before
        // it is read: " -5 " gives -5. The second click applies it.
        value.TextInput!.Text = " -5 ";
        game.Click(value);
        Assert.Equal(-5, hunter.Value);
        // The edit changes the unit in memory and marks the library's index as having something to
        // save.
        Assert.True(game.Library.IndexDirty);

        var picker = game.UnitCard.IconPicker!;
        game.Click(picker);
        var icons = game.Host.Scene.FindTrait<IconListAdapter>()!;
        Assert.Contains("Runner", icons.Items.Select(i => i.IconName));
        // The opened picker registers itself as the icon list's receiver, which is how the clicked
        // icon finds its way back to this unit.
        Assert.Same(picker.OwnElement, icons.Receiver);
        int runner = icons.Items.Source.FindIndex(i => i.IconName == "Runner");
        // Rows have holders when they are in view, so the list is scrolled and a frame is run
        // before Single looks for the row.
        icons.ScrollTo(runner);
        game.Host.Step();
        game.Click(icons.VisibleHolders.Single(h => h.ItemIndex == runner).Root);
        Assert.Equal("Runner", hunter.IconName);
        // The unit's cell in the grid must show the new icon as well, not just the card.
        Assert.Equal(LibraryPaths.IconPathPrefix + "Runner", game.Library.VisibleHolders.Single(h => h.ItemIndex == 2).IconImage!.Sprite);

        // An icon name that would leave the icon folder is not taken.
        picker.OnReply("{\"icon\":\"../../Ui/Panel\"}");
        Assert.Equal("Runner", hunter.IconName);
    }

    /// <summary>
    /// Covers both fields with both ways of applying, as each has its own conversion: the name is
    /// text, the value a number.
    /// </summary>
    [Theory]
    [InlineData("name", "enter")]
    [InlineData("name", "press elsewhere")]
    [InlineData("value", "enter")]
    [InlineData("value", "press elsewhere")]
    public void ATypedNameOrValueAppliesOnEnterAndWhenTheFieldLosesFocus(string which, string how)
    {
        using var game = HeadlessGame.Start(_data.Path);
        game.ClickCell(1);
        var guard = game.UnitCard.Shown!;
        ItemTextField field = which == "name" ? game.UnitCard.NameField! : game.UnitCard.ValueField!;
        string typed = which == "name" ? "Bastion" : "42";
        // Opens the field and types over its text but leaves it open and unapplied, so the caller
        // decides how the edit ends.
        void Type()
        {
            game.Click(field);
            game.Click(field.TextInput!.Owner.GetTrait<UiRect>()!);
            field.TextInput.SelectAll();
            game.Host.Type(typed);
        }

        // The panel's close button still leaves the unit as it was.
        Type();
        game.Click(field.Panel!.Owner.Find(LibraryPaths.CloseButtonPath)!.GetTrait<UiRect>()!);
        Assert.Equal("Guard", guard.Name);
        Assert.NotEqual(42, guard.Value);
        Assert.False(field.Panel.Owner.ActiveSelf);

        Type();
        // The card's title lies outside the field, so a press there takes the focus away without
        // hitting another control.
        if (how == "enter") game.Host.Key(Key.Enter);
        else game.Click(game.UnitCard.Title!.Rect);
        game.Host.Step();
        // The number is written in the invariant culture, so the comparison does not depend on the
        // machine's settings.
        Assert.Equal(typed, which == "name" ? guard.Name : guard.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(field.Panel.Owner.ActiveSelf);
        // The field is closed: its next click opens it with the applied text.
        game.Click(field);
        Assert.True(field.Panel.Owner.ActiveSelf);
        Assert.Equal(typed, field.TextInput!.Text);
    }

    [Fact]
    public void APickedIconShowsAtOnceOnTheCardAndTheCurrentUnitRowAndTheListClosesAndCoversNoOtherUnitsCard()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var current = game.Startup.CurrentUnit!;
        var scout = current.ShownItem!;
        // The current unit is looked up in the list, so the test clicks its cell wherever it
        // stands.
        game.ClickCell(game.Library.Items.Source.IndexOf(scout));
        var picker = game.UnitCard.IconPicker!;
        Assert.Same(scout, game.UnitCard.Shown);
        Assert.False(picker.Panel!.Owner.ActiveInHierarchy);
        game.Click(picker);
        var icons = game.Host.Scene.FindTrait<IconListAdapter>()!;
        Assert.True(picker.Panel!.Owner.ActiveInHierarchy);
        // The list must answer to this picker, or the pick would go to whichever widget listened
        // before.
        Assert.Same(picker.OwnElement, icons.Receiver);
        int runner = icons.Items.Source.FindIndex(i => i.IconName == "Runner");
        icons.ScrollTo(runner);
        game.Host.Step();
        game.Click(icons.VisibleHolders.Single(h => h.ItemIndex == runner).Root);
        game.Host.Step();

        string sprite = LibraryPaths.IconPathPrefix + "Runner";
        Assert.Equal("Runner", scout.IconName);
        // The pick itself closes the list; nothing else was clicked in between.
        Assert.False(picker.Panel.Owner.ActiveInHierarchy);
        Assert.Equal(sprite, picker.Owner.Find(LibraryPaths.IconPath)!.GetTrait<UiImage>()!.Sprite);
        Assert.Equal(sprite, current.Owner.Find(LibraryPaths.IconPath)!.GetTrait<UiImage>()!.Sprite);
        // Checks the pixels' side too: the image command drawn at the centre of the row's icon
        // must use the new sprite, which a widget set but never redrawn would fail.
        var row = current.Owner.Find(LibraryPaths.IconPath)!.GetTrait<UiRect>()!.ScreenRect.Center;
        Assert.Contains(game.Host.LastFrame.At(row), c => c.Kind == Gridbots.Engine.Drawing.DrawKind.Image && c.Image == sprite);

        // The list left open, another unit's card comes up (from the match selection): the list covers none of its buttons.
        game.Click(game.Host.Scene.FindTrait<AddFromLibraryButton>()!);
        // Picks Guard as entry 0; Escape then ends picking. The clicks below open the current
        // unit's card and its icon list again before the entry brings up Guard's card.
        game.ClickCell(1);
        game.Host.Key(Key.Escape);
        game.Click(current);
        game.Click(picker);
        Assert.True(picker.Panel.Owner.ActiveInHierarchy);
        var selection = game.Host.Scene.FindTrait<SelectionListAdapter>()!;
        game.Click(selection.VisibleHolders.Single(h => h.ItemIndex == 0).Root);
        Assert.Equal("Guard", game.UnitCard.Shown!.Name);
        Assert.True(game.UnitCard.Panel!.Owner.ActiveInHierarchy);
        // The picker belongs to a card that now shows Guard, so a list left open would also let
        // the next pick change the wrong unit.
        Assert.False(picker.Panel.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void PickingForTheMatchAddsColouredEntriesAndAnEntryOpensItsUnitAndTakesTheActionReplies()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var parts = game.Startup;
        var add = game.Host.Scene.FindTrait<AddFromLibraryButton>()!;
        var selection = game.Host.Scene.FindTrait<SelectionListAdapter>()!;
        var slots = add.PlayField!.GetTrait<IMatchSlots>()!;
        // The field may start with slots of its own, so the check is on the two added and not on a
        // total.
        int slotsBefore = slots.SlotCount;
        game.Click(add);
        Assert.Equal(LibraryKeys.PickMode, game.Library.CardMode);
        game.ClickCell(2);
        game.ClickCell(0);
        // Entries stand in the order they were picked, Hunter before Scout, not in the library's
        // order.
        Assert.Equal(["Hunter", "Scout"], selection.Items.Select(e => e.Name));
        Assert.Equal(slotsBefore + 2, slots.SlotCount);
        Assert.Equal(2, selection.Items.Select(e => e.Colour).Distinct().Count());

        // An entry opens its unit and listens on the library; the card's action button sends it the unit.
        game.Click(selection.VisibleHolders.Single(h => h.ItemIndex == 0).Root);
        Assert.Equal("Hunter", game.UnitCard.Opened!.Name);
        // The panel sits on the entry's root object, and its element is what the library holds as
        // receiver while the entry's unit is open.
        var panel = selection.VisibleHolders.Single(h => h.ItemIndex == 0).RootObject.GetTrait<ItemEditorPanel>()!;
        Assert.Same(panel.OwnElement, game.Library.Receiver);
        // The unit changes first and the button is pressed after, so the press has to carry 99 to
        // the entry.
        game.Library.Items[2].Value = 99;
        game.Click(game.UnitCard.ActionButtons[0]);
        Assert.Equal(99, selection.Items[0].Value);

        // The remove reply leaves the match's slots alone when there is none left to give back.
        while (slots.SlotCount > 0) slots.RemoveSlotAt(0);
        // The reply is handed over directly, so no sale has to take place. The entry goes even
        // though no slot can be removed with it.
        panel.OnReply(ItemMessages.SoldNotice);
        Assert.Equal(["Scout"], selection.Items.Select(e => e.Name));
        Assert.Equal(0, slots.SlotCount);

        // An entry whose unit is now held under another kind still opens that unit.
        game.Library.Items[0].Kind = LibraryItemKind.Owned;
        game.Host.Step();
        var scout = selection.VisibleHolders.Single(h => h.ItemIndex == 0);
        game.Click(scout.Root);
        Assert.Same(game.Library.Items[0], game.UnitCard.Shown);
        // The button for making the unit local is on, which shows that the card follows the unit's
        // kind now and not the kind it was picked with.
        Assert.True(game.UnitCard.MakeLocalButton!.Owner.ActiveSelf);

        // Back to open mode through the current-unit slot.
        game.Click(parts.CurrentUnit!);
        Assert.Equal(LibraryKeys.OpenMode, game.Library.CardMode);
    }

    /// <summary>
    /// True while either wording of the back-key hint floats on the screen: the plain one or the
    /// one for unsaved work. It is how the tests tell that Escape was taken as a first step toward
    /// quitting.
    /// </summary>
    private static bool QuitHintShown(HeadlessGame game) =>
        game.Host.Scene.GetOrCreateService<FloatingTextService>().Active.Any(t => t.Label?.Text is StorageStrings.BackKeyHintText or StorageStrings.BackKeyUnsavedHintText);

    /// <summary>
    /// Escape has an order of precedence, which this test walks through: it ends picking first,
    /// then closes an open card, and brings up the quit hint when neither is left.
    /// </summary>
    [Fact]
    public void PickModeSaysSoUntilEscapeOrTheCurrentUnitEndsIt()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var add = game.Host.Scene.FindTrait<AddFromLibraryButton>()!;
        var selection = game.Host.Scene.FindTrait<SelectionListAdapter>()!;
        Assert.DoesNotContain(LibraryStrings.Picking, game.Host.LastFrame.Texts);

        game.Click(add);
        Assert.Contains(LibraryStrings.Picking, game.Host.LastFrame.Texts);
        game.ClickCell(2);
        game.ClickCell(1);
        Assert.Equal(["Hunter", "Guard"], selection.Items.Select(e => e.Name));
        Assert.Contains(LibraryStrings.Picking, game.Host.LastFrame.Texts);

        // Escape ends picking (and is not taken as a first step toward quitting): a card click opens its unit again.
        game.Host.Key(Key.Escape);
        game.Host.Step();
        Assert.DoesNotContain(LibraryStrings.Picking, game.Host.LastFrame.Texts);
        Assert.False(QuitHintShown(game));
        game.ClickCell(0);
        // The same kind of click that added entries a moment ago must leave the selection at two.
        Assert.Equal(["Hunter", "Guard"], selection.Items.Select(e => e.Name));
        Assert.Equal("Scout", game.UnitCard.Shown!.Name);
        // With picking over, Escape closes the card, and the next one is the quit key again.
        game.Host.Key(Key.Escape);
        game.Host.Step();
        Assert.False(game.UnitCard.Panel!.Owner.ActiveSelf);
        Assert.False(QuitHintShown(game));
        game.Host.Key(Key.Escape);
        // The third Escape finds neither picking nor a card to end, so this time the hint appears.
        Assert.True(QuitHintShown(game));

        // The current-unit row ends picking too.
        game.Click(add);
        Assert.Contains(LibraryStrings.Picking, game.Host.LastFrame.Texts);
        game.Click(game.Startup.CurrentUnit!);
        Assert.DoesNotContain(LibraryStrings.Picking, game.Host.LastFrame.Texts);
        Assert.Equal(LibraryKeys.OpenMode, game.Library.CardMode);
    }

    /// <summary>
    /// The button has one action but several listeners, and its label is worded by whichever
    /// listens: the current-unit row or a picked entry. The test changes the listener step by step
    /// and checks the label before each press.
    /// </summary>
    [Fact]
    public void TheCardsApplyButtonSaysWhatItDoesForTheWidgetThatListensAndDoesIt()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var add = game.Host.Scene.FindTrait<AddFromLibraryButton>()!;
        var selection = game.Host.Scene.FindTrait<SelectionListAdapter>()!;
        // Found by its mode and not by its position; Single also fails if two buttons share the
        // mode.
        var apply = game.UnitCard.ActionButtons.Single(b => b.Mode == ItemActionMode.PrimaryAction);
        var label = apply.Owner.Find("Label")!.GetTrait<UiText>()!;
        var current = game.Startup.CurrentUnit!;
        // The card covers the grid: it is closed before the grid is clicked again.
        void CloseCard() => game.Click(game.UnitCard.Owner.Find("Close")!.GetTrait<UiRect>()!);

        // Opened from the grid: the current-unit row listens, and the button fills it; the match is not touched.
        game.ClickCell(1);
        Assert.Equal(LibraryStrings.MakeCurrent, label.Text);
        game.Click(apply);
        Assert.Equal("Guard", current.SlotLabel!.Text);
        Assert.Empty(selection.Items);

        // Opened from a picked entry: the button brings the entry up to date with the unit.
        CloseCard();
        game.Click(add);
        // Adds Hunter as entry 0. Escape leaves pick mode, and the click on the entry opens its
        // unit and makes it the listener.
        game.ClickCell(2);
        game.Host.Key(Key.Escape);
        game.Click(selection.VisibleHolders.Single(h => h.ItemIndex == 0).Root);
        Assert.Equal(LibraryStrings.UpdatePicked, label.Text);
        game.Library.Items[2].Value = 77;
        game.Click(apply);
        Assert.Equal(77, selection.Items[0].Value);

        // Another unit opened while that entry listens: the button puts it in the entry's place.
        CloseCard();
        // Opening from the grid does not take the listening away from the entry: the card shows
        // Scout while Hunter's entry still waits for the reply.
        game.ClickCell(0);
        Assert.Equal(string.Format(LibraryStrings.ReplacePicked, "Hunter"), label.Text);
        game.Click(apply);
        // The entry is replaced in its place, so the list stays at one instead of growing to two.
        Assert.Equal(["Scout"], selection.Items.Select(e => e.Name));

        // Picking starts with a press outside the card, which closes it: the cells it covered add their units.
        game.Click(add);
        Assert.False(game.UnitCard.Panel!.Owner.ActiveSelf);
        game.ClickCell(0);
        // One unit may be picked more than once, so Scout stands in the list twice.
        Assert.Equal(["Scout", "Scout"], selection.Items.Select(e => e.Name));
    }

    /// <summary>No two listed names differ in letter case alone, and every listed unit has its two files.</summary>
    private void AssertNamesApartInCaseAndEveryUnitHasItsFiles(HeadlessGame game)
    {
        var names = game.Library.GetNames();
        // Groups names without regard to case and wants one spelling in each group. Exact
        // duplicates pass, since one record can make both an owned and an offered item of the same
        // name.
        Assert.All(names.GroupBy(n => n, StringComparer.OrdinalIgnoreCase), g => Assert.Single(g.Distinct(StringComparer.Ordinal)));
        Assert.All(names, n => Assert.True(File.Exists(Path.Combine(_data.Path, ItemFiles.LayoutFileName(n!)))
            && File.Exists(Path.Combine(_data.Path, ItemFiles.ProgramFileName(n!))), n + " has no files"));
    }

    /// <summary>
    /// "guard" clashes with a unit already listed, "RAIDER" with a record that arrives just before
    /// it in the same list, so the check must see names added during the merge.
    /// </summary>
    [Theory]
    [InlineData("guard")]
    [InlineData("RAIDER")]
    public void AServerRecordNamedLikeAListedUnitInOtherLetterCaseIsNotMadeSoARenameLeavesNoUnitWithoutFiles(string name)
    {
        using var game = HeadlessGame.Start(_data.Path);
        // The record is owned by "someone" but offered to "profile", the profile id passed below,
        // so it would be listed as an offered item were it not for its name.
        RecordListEntry Offer(string n) => new(n, "{}", "[]", 0, [1], ["profile"], "someone");
        game.Library.OnRecordList([Offer("Raider"), Offer(name)], "player", "profile", null);
        Assert.Equal(["Scout", "Guard", "Hunter", "Raider"], game.Library.GetNames());
        Assert.Contains(game.Host.Log.Lines, l => l.Message.Contains(name) && l.Message.Contains("letter case"));
        AssertNamesApartInCaseAndEveryUnitHasItsFiles(game);

        // On a file system that ignores case, "Guard" and "guard" would share files, and this
        // rename would take them from the other unit.
        Assert.True(game.Library.Rename(game.Library.Items[1], "Bastion", out _));
        AssertNamesApartInCaseAndEveryUnitHasItsFiles(game);
    }

    [Fact]
    public void ALibraryFileWithTwoNamesApartInLetterCaseAloneListsTheFirst()
    {
        // Started and closed to have the library file written, which is then edited by hand.
        using (var first = HeadlessGame.Start(_data.Path)) { }
        string file = Path.Combine(_data.Path, LibraryKeys.LibraryFileName);
        // The serialized library closes with "]}", so the replacement appends one more entry after
        // the last.
        File.WriteAllText(file, File.ReadAllText(file).Replace("]}", ",{\"name\":\"SCOUT\",\"kind\":2,\"value\":10,\"icon\":null}]}"));

        using var game = HeadlessGame.Start(_data.Path);
        // The entry that comes first keeps its place; the later spelling is dropped with a log
        // line and does not fail the whole read.
        Assert.Equal(["Scout", "Guard", "Hunter"], game.Library.GetNames());
        Assert.Contains(game.Host.Log.Lines, l => l.Message.Contains("SCOUT") && l.Message.Contains("letter case"));
        AssertNamesApartInCaseAndEveryUnitHasItsFiles(game);
    }

    [Fact]
    public void TheDetailsTitleFollowsTheShownUnitsRenameAndChangeOfKind()
    {
        using var game = HeadlessGame.Start(_data.Path);
        game.ClickCell(1);
        var guard = game.UnitCard.Shown!;
        Assert.Equal("Guard", game.UnitCard.Title!.Text);
        // Renames through the library and not through the card, so the title has to notice the
        // change by itself. It is read after a frame has run.
        Assert.True(game.Library.Rename(guard, "Bastion", out _));
        guard.Kind = LibraryItemKind.Owned;
        game.Host.Step();
        // An owned unit's title carries its kind after the name, while a local one shows the name
        // alone.
        Assert.Equal("Bastion · Owned", game.UnitCard.Title.Text);
        guard.Kind = LibraryItemKind.Local;
        game.Host.Step();
        Assert.Equal("Bastion", game.UnitCard.Title.Text);
    }

    [Fact]
    public void ACellShowsTheBadgeOfItsItemsKindNowAndNoneForALocalOrUnknownKind()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var item = game.Library.Items[0];
        // Looks the cell up anew on each call, because a refresh may give the item another holder.
        LibraryGridCellViews Cell() => game.Library.VisibleHolders.Single(h => h.ItemIndex == 0);
        // A kind without a badge follows each one with a badge, so an image left over from the
        // previous pass would be caught. The cast 5 plays a kind the game has no badge for.
        foreach (var (kind, badge) in new[] { (LibraryItemKind.Owned, LibraryPaths.OwnedBadgePath), ((LibraryItemKind)5, null),
                     (LibraryItemKind.Offered, LibraryPaths.OfferedBadgePath), (LibraryItemKind.Local, null) })
        {
            item.Kind = kind;
            // The kind is set on the item itself, so the list is refreshed to have its cells
            // filled again.
            game.Library.Items.Refresh();
            game.Host.Step();
            Assert.Equal(badge != null, Cell().BadgeImage!.Owner.ActiveSelf);
            if (badge != null) Assert.Equal(badge, Cell().BadgeImage!.Sprite);
        }
        // The cell's label holds the first four letters of "Scout", without an ellipsis.
        Assert.Equal("Scou", Cell().NameLabel!.Text);
    }
}

/// <summary>The library's records and replies one by one.</summary>
[IsolatedSettings]
public sealed class LibraryRecordTests : IDisposable
{
    private readonly TempFolder _data = new();

    /// <summary>
    /// Clears the static current user for whichever test runs next, then gives up the folder.
    /// </summary>
    public void Dispose()
    {
        ServiceUser.SetCurrent(null);
        _data.Dispose();
    }

    [Fact]
    public void TheLibraryFileIsOneLineThatReadsBackWithoutCounts()
    {
        // Two items share a name with quotes and a backslash: the escapes must survive the round
        // trip, and equal names must not be merged.
        var items = new List<LibraryItem>
        {
            new() { Name = "A \"q\" \\", Kind = LibraryItemKind.Owned, Value = 7, IconName = "Scout", Count = 3 },
            new() { Name = "A \"q\" \\", Kind = LibraryItemKind.Local, Value = -1, IconName = null },
        };
        string text = LibraryIndex.Serialize(items);
        Assert.Equal("{\"items\":[{\"name\":\"A \\\"q\\\" \\\\\",\"kind\":1,\"value\":7,\"icon\":\"Scout\"},{\"name\":\"A \\\"q\\\" \\\\\",\"kind\":0,\"value\":-1,\"icon\":null}]}", text);
        var read = LibraryIndex.ReadItems(text);
        // Compares the four stored members and leaves Count out, since the 3 is not written; the
        // next check wants -1 for both.
        Assert.Equal(items.Select(i => (i.Name, i.Kind, i.Value, i.IconName)), read.Select(i => (i.Name, i.Kind, i.Value, i.IconName)));
        Assert.All(read, i => Assert.Equal(-1, i.Count));
        Assert.Equal("{\"items\":[]}", LibraryIndex.Serialize([]));
        Assert.Empty(LibraryIndex.ReadItems("{}"));
        // A kind must be a number, so a word in its place fails the read, whereas a library
        // without "items" is simply empty.
        Assert.Throws<System.Text.Json.JsonException>(() => LibraryIndex.ReadItems("{\"items\":[{\"name\":\"x\",\"kind\":\"one\"}]}"));
    }

    /// <summary>
    /// The value is ten times the sum of the amounts: [3,4] gives 70 and [] gives 0. The user "u1"
    /// as owner makes an owned item with the record's count 5; an offer to the profile "p1" makes
    /// an offered one with count -1. Both can hold, and then the owned item comes first.
    /// </summary>
    [Theory]
    [InlineData("u1", "p1", "[3,4]", "Owned:70:5,Offered:70:-1")]
    [InlineData("u1", "px", "[]", "Owned:0:5")]
    [InlineData("ux", "p1", "[1]", "Offered:10:-1")]
    [InlineData("ux", "px", "[1]", "")]
    public void AServerRecordMakesAnOwnedThenAnOfferedItem(string owner, string offeredTo, string amounts, string expected)
    {
        var record = new RecordListEntry("R", "{}", "{}", 5, System.Text.Json.JsonSerializer.Deserialize<List<int>>(amounts)!, [offeredTo], owner);
        var made = LibraryIndex.ItemsOfRecord(record, "u1", "p1");
        Assert.Equal(expected, string.Join(",", made.Select(i => $"{i.Kind}:{i.Value}:{i.Count}")));
    }

    [Fact]
    public void AMergeSkipsUnsafeOrUnlistedRecordsWritesNoFileForThemAndStaysInTheDataFolder()
    {
        using var game = HeadlessGame.Start(_data.Path);
        // The first two names would lead out of the Items folder. Stranger is safe but neither
        // owned by "me" nor offered to "profile", so "Mine" alone is taken in.
        var records = new List<RecordListEntry>
        {
            new("../../outside", "{}", "{}", 1, [1], null, "me"),
            new("a/b", "{}", "{}", 1, [1], null, "me"),
            new("Stranger", "{}", "{}", 9, [1], ["other"], "someone"),
            new("Mine", "{\"blocks\":[]}", "{\"steps\":[]}", 0, [], null, "me"),
        };
        game.Library.OnRecordList(records, "me", "profile", null);
        Assert.Equal(["Scout", "Guard", "Hunter", "Mine"], game.Library.GetNames());
        Assert.False(File.Exists(Path.Combine(_data.Path, "Items", "Stranger.layout.json")));
        Assert.False(Directory.Exists(Path.Combine(_data.Path, "..", "outside.layout.json")));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(_data.Path, "Items", "../../outside.layout.json"))));
        // Two unsafe names give two log lines; Stranger is passed over without this message.
        Assert.Equal(2, game.Host.Log.Lines.Count(l => l.Message.Contains("not a safe file name")));
        // The default of -1 tells a stored 0 from a missing entry. Mine has no amounts and is
        // worth 0, while a skipped record with [1] would have counted as 10.
        Assert.Equal(0, game.Host.Services.Preferences.GetInt(GamePreferenceKeys.BestValue, -1));
    }

    /// <summary>
    /// Sets up a purchase without a server: an offered item at the end of the grid, a player whose
    /// profile holds 50, and the buy button bound to the item. The player is handed to the reply
    /// contexts and never made the current user.
    /// </summary>
    private static (ItemBuyButton Button, LibraryGridAdapter Grid, LibraryItem Item, PlayerAccount Player) PurchaseRig(HeadlessGame game)
    {
        var grid = game.Library;
        var offer = new LibraryItem { Name = "Offer", Kind = LibraryItemKind.Offered };
        grid.Items.Add(offer);
        var player = new PlayerAccount { ObjectId = "u" };
        var profile = new PlayerProfileTable { ObjectId = "p" };
        profile.SetNumber(ServiceInt.Create(50));
        player.SetProfile(ServicePointer<PlayerProfileTable>.FromTarget(profile));
        var button = game.UnitCard.BuyButton!;
        button.Bind(offer);
        return (button, grid, offer, player);
    }

    /// <summary>
    /// The balance in the reply replaces the 50 held before, less the price if the purchase goes
    /// through: 30 of 30 leaves 0. At 31 of 30 the item stays offered and the balance becomes 30. A
    /// negative price or balance is refused and leaves the 50.
    /// </summary>
    [Theory]
    [InlineData(30, 30, true, 0)]
    [InlineData(0, 0, true, 0)]
    [InlineData(31, 30, false, 30)]
    [InlineData(5, -1, false, 50)]
    [InlineData(-3, -1, false, 50)]
    [InlineData(-3, 10, false, 50)]
    public void APurchaseReplyIsAcceptedOnlyForAnAffordableNonNegativePrice(int price, int balance, bool owned, int number)
    {
        using var game = HeadlessGame.Start(_data.Path);
        var (button, grid, offer, player) = PurchaseRig(game);
        int count = grid.Items.Count;
        var description = ItemMessages.TryRead(ItemMessages.NameAndKind(offer), out var m) ? m : null;
        new PurchaseContext(button, offer, description!, player).HandlePurchaseReply(price, balance);
        Assert.Equal(owned ? LibraryItemKind.Owned : LibraryItemKind.Offered, offer.Kind);
        // An accepted purchase changes the offered item in place, so the list neither grows nor
        // shrinks.
        Assert.Equal(count, grid.Items.Count);
        Assert.Equal(number, player.Balance());
    }

    [Fact]
    public void APurchaseReplyChangesTheItemItWasSentForNotTheOneTheButtonShowsNow()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var (button, grid, offer, player) = PurchaseRig(game);
        ItemMessages.TryRead(ItemMessages.NameAndKind(offer), out var m);
        var context = new PurchaseContext(button, offer, m, player);
        var other = new LibraryItem { Name = "Other", Kind = LibraryItemKind.Offered };
        // Inserting at the front shifts the offer's index and binding gives the button another
        // item, so the reply can rely on neither; it must use the item kept in its context.
        grid.Items.InsertAt(0, other);
        button.Bind(other);
        context.HandlePurchaseReply(10, 50);
        Assert.Equal(LibraryItemKind.Owned, offer.Kind);
        Assert.Equal(LibraryItemKind.Offered, other.Kind);

        // When the item has left the list, the reply leaves the list alone (the balance follows the server).
        var gone = new LibraryItem { Name = "Gone", Kind = LibraryItemKind.Offered };
        // The first reply left 50 - 10 = 40. This one reports 40 at a price of 10, so the balance
        // falls to 30 although no listed item changes.
        new PurchaseContext(button, gone, m, player).HandlePurchaseReply(10, 40);
        Assert.Equal(LibraryItemKind.Offered, gone.Kind);
        Assert.DoesNotContain(gone, grid.Items);
        Assert.Equal(30, player.Balance());
    }

    [Fact]
    public void ASaleReplyForAnItemNoLongerListedRemovesNothingElse()
    {
        using var game = HeadlessGame.Start(_data.Path);
        var (_, grid, offer, player) = PurchaseRig(game);
        var names = grid.GetNames();
        // The offer leaves the list before the reply comes, as it might while a sale is under way.
        grid.Items.Remove(offer);
        new SaleContext(game.UnitCard.SellButton!, offer, player).OnSaleReply(7);
        // The offer was the last entry, so the names before it must all remain, in order.
        Assert.Equal(names.Take(names.Count - 1), grid.GetNames());
        // The payment is still credited: 50 + 7 = 57.
        Assert.Equal(57, player.Balance());

        // A payment that would overflow the balance leaves it as it was.
        player.ProfileRecord!.SetNumber(ServiceInt.Create(int.MaxValue));
        new SaleContext(game.UnitCard.SellButton!, offer, player).OnSaleReply(7);
        Assert.Equal(int.MaxValue, player.Balance());
        Assert.Contains(game.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("overflow"));
    }

    [Fact]
    public void ThePaletteGivesOneToThreeEntriesPureColoursAndFourTheMixedOnes()
    {
        Assert.Equal([new Engine.Drawing.Rgba(255, 0, 0)], SelectionListAdapter.BuildPalette(1));
        // Asking for no colours still gives the three-colour palette.
        Assert.Equal(3, SelectionListAdapter.BuildPalette(0).Count);
        // Sorted before comparing, so the test fixes which colours there are but not their order.
        var three = SelectionListAdapter.BuildPalette(3).Select(c => (c.R, c.G, c.B)).OrderBy(c => c).ToList();
        Assert.Equal([(0, 0, 255), (0, 255, 0), (255, 0, 0)], three.Select(c => ((int)c.R, (int)c.G, (int)c.B)));
        var four = SelectionListAdapter.BuildPalette(4).Select(c => ((int)c.R, (int)c.G, (int)c.B)).OrderBy(c => c).ToList();
        // With four entries blue alone stays pure. The others mix two channels as 127 and 128, so
        // the channels of each colour still add up to 255.
        Assert.Equal([(0, 0, 255), (0, 128, 127), (127, 128, 0), (128, 0, 127)], four);
    }
}
