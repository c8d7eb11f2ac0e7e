/*
 * Reads the shipped library, layout, program and sign-in files straight from the install folder
 * and checks them as parsed JSON, without starting the game. The library list drives the rest: its
 * names feed the theory that opens each unit's layout and program, and ids collected from the
 * layout are then looked up by the program's records. The program checks therefore depend on the
 * layout checks before them, which establish that ids are unique and blocks exist. The sign-in
 * record is checked on its own.
 */
using System.Text.Json;
using Gridbots.Engine.Platform;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Library;
using Gridbots.Game.Model;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.App;

/// <summary>The starting data shipped in the install folder: every unit must be loadable and able to run.</summary>
public sealed class StartingDataTests
{
    private static readonly InstallFolder _install = InstallFolder.NextToBinary();

    /// <summary>
    /// Root and path are joined as plain strings with no separator added, so one of the two must
    /// already carry it.
    /// </summary>
    private static string Read(string sourcePath) => File.ReadAllText(_install.Root + sourcePath);

    public static TheoryData<string> Items()
    {
        var data = new TheoryData<string>();
        // The theory gets one case per library name, so a unit added to the library is covered
        // without touching this class.
        foreach (string name in LibraryIndex.ReadItemNames(Read(StoragePaths.LibrarySourcePath))) data.Add(name);
        return data;
    }

    [Fact]
    public void TheLibraryHoldsAtLeastThreeDistinctEditableUnits()
    {
        using var library = JsonDocument.Parse(Read(StoragePaths.LibrarySourcePath));
        var items = library.RootElement.GetProperty(LibraryKeys.LibraryListKey).EnumerateArray().ToList();
        Assert.True(items.Count >= 3);
        // Names must be unique because the layout and program paths are built from them; two items
        // with one name would share both files.
        Assert.Equal(items.Count, items.Select(i => i.GetProperty(LibraryKeys.ItemNameKey).GetString()).Distinct().Count());
        Assert.All(items, i =>
        {
            Assert.Equal(0, i.GetProperty(LibraryKeys.ItemKindKey).GetInt32());
            Assert.True(i.GetProperty(LibraryKeys.ItemValueKey).GetInt32() >= 0);
            Assert.False(string.IsNullOrEmpty(i.GetProperty(LibraryKeys.ItemIconKey).GetString()));
        });
        // Programs are compared as raw text, so two units pass as different even if only their
        // formatting differs.
        var programs = items.Select(i => Read(StoragePaths.ItemSourcePrefix + i.GetProperty(LibraryKeys.ItemNameKey).GetString() + LibraryKeys.ProgramFileSuffix));
        Assert.Equal(items.Count, programs.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void EachUnitHasAConnectedLayoutAndAProgramThatUsesItsBlocks(string name)
    {
        // Ties the name the game computes for a layout to the prefix and suffix used here to find
        // the shipped copy.
        Assert.Equal(LibraryKeys.LayoutFilePrefix + name + LibraryKeys.LayoutFileSuffix, ItemFiles.LayoutFileName(name));
        string layoutText = Read(StoragePaths.ItemSourcePrefix + name + LibraryKeys.LayoutFileSuffix);
        string programText = Read(StoragePaths.ItemSourcePrefix + name + LibraryKeys.ProgramFileSuffix);
        Assert.DoesNotContain(' ', layoutText);
        Assert.DoesNotContain('\n', programText);

        using var layout = JsonDocument.Parse(layoutText);
        var blocks = layout.RootElement.GetProperty("blocks").EnumerateArray().Select(b => (
            Id: b.GetProperty("id").GetString()!,
            Type: (GridBlockType)b.GetProperty("type").GetInt32(),
            Row: b.GetProperty("row").GetInt32(),
            Column: b.GetProperty("column").GetInt32())).ToList();
        Assert.NotEmpty(blocks);
        // Duplicate ids would also make the ToDictionary call below throw, so this gives the
        // clearer failure.
        Assert.Equal(blocks.Count, blocks.Select(b => b.Id).Distinct().Count());
        // One block per cell; Reachable collects cells in a set, so a shared cell would make its
        // count fall short of the block count.
        Assert.Equal(blocks.Count, blocks.Select(b => (b.Row, b.Column)).Distinct().Count());
        Assert.All(blocks, b => Assert.True(b.Row is >= 0 and < 7 && b.Column is >= 0 and < 7 && Enum.IsDefined(b.Type)));
        Assert.Equal(blocks.Count, Reachable(blocks.Select(b => (b.Row, b.Column)).ToList()));

        using var program = JsonDocument.Parse(programText);
        var steps = program.RootElement.GetProperty("steps").EnumerateArray().ToList();
        Assert.NotEmpty(steps);
        var types = blocks.ToDictionary(b => b.Id, b => b.Type);
        foreach (var step in steps)
        {
            // Conditions may be empty, which leaves a step unconditional, but a step without
            // actions is rejected.
            var conditions = step.GetProperty("conditions").EnumerateArray().ToList();
            var actions = step.GetProperty("actions").EnumerateArray().ToList();
            Assert.NotEmpty(actions);
            foreach (var entry in conditions)
                CheckRecord(ProgramBlock.ParseConditionParameters((BlockConditionKind)entry.GetProperty("kind").GetInt32(), entry.GetProperty("parameters").GetRawText()), types);
            foreach (var entry in actions)
                CheckRecord(ProgramBlock.ParseActionParameters((BlockActionKind)entry.GetProperty("kind").GetInt32(), entry.GetProperty("parameters").GetRawText()), types);
            // A step holds at most one condition of a kind, and likewise one action of a kind; two
            // entries of the same kind fail here.
            Assert.Equal(conditions.Count, conditions.Select(e => e.GetProperty("kind").GetInt32()).Distinct().Count());
            Assert.Equal(actions.Count, actions.Select(e => e.GetProperty("kind").GetInt32()).Distinct().Count());
        }
    }

    private static void CheckRecord(BlockParameters? record, Dictionary<string, GridBlockType> types)
    {
        Assert.NotNull(record);
        Assert.NotEmpty(record.Blocks);
        // Assert.Contains returns the type stored under the id, so one line rejects both an id
        // missing from the layout and a block of the wrong type.
        Assert.All(record.Blocks, id => Assert.Equal(record.BlockType, Assert.Contains(id, types)));
    }

    /// <summary>How many blocks are reached from the first one through blocks touching at an edge or a corner.</summary>
    private static int Reachable(List<(int Row, int Column)> cells)
    {
        // Needs at least one cell; the caller has already asserted that the layout is not empty.
        var seen = new HashSet<(int, int)> { cells[0] };
        var queue = new Queue<(int Row, int Column)>([cells[0]]);
        while (queue.Count > 0)
        {
            var (r, c) = queue.Dequeue();
            foreach (var next in cells)
                if (Math.Abs(next.Row - r) <= 1 && Math.Abs(next.Column - c) <= 1 && seen.Add(next)) queue.Enqueue(next);
        }
        return seen.Count;
    }

    [Fact]
    public void TheSignInRecordHoldsNoAccountAndNoSecret()
    {
        using var record = JsonDocument.Parse(Read(StoragePaths.SignInSourcePath));
        var members = record.RootElement.EnumerateObject().ToList();
        // Compares the whole name list in order, so an extra, missing or reordered member fails.
        Assert.Equal([AccountKeys.SignInAccountKey, AccountKeys.SignInDeviceKey], members.Select(m => m.Name));
        Assert.All(members, m => Assert.Equal("", m.Value.GetString()));
    }
}
