/*
 * Covers ProgramBlock from two sides: which kinds can still be added to a step, and how stored
 * JSON becomes a parameter record. The first tests fill a step through StepWith and ask for its
 * free conditions or available actions, which depend on the kinds held and on the exclusion
 * groups. The later ones go through Parse, which picks the condition or action reader, and compare
 * the text from Dump. Those comparisons are exact, so member order and default values are part of
 * the saved format they protect.
 */
using System.Text.Json;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Model;

public class ProgramBlockTests
{
    /// <summary>
    /// The records are plain whatever the kind, since the queries tested with it look at which
    /// kinds are held. Kinds outside the enum can be added too, but a repeated kind would be
    /// refused by the map.
    /// </summary>
    private static ProgramBlock StepWith(int[] conditions, int[] actions)
    {
        var step = new ProgramBlock();
        foreach (int c in conditions) step.Conditions.Add((BlockConditionKind)c, new PlainParameters());
        foreach (int a in actions) step.Actions.Add((BlockActionKind)a, new PlainParameters());
        return step;
    }

    [Fact]
    public void NewStepHasOneExclusionGroupOfItsOwnAndEmptyMaps()
    {
        var step = new ProgramBlock();
        var group = Assert.Single(step.ExclusionGroups);
        // These five are kinds 7, 8, 9, 10 and 13. The order is compared as well as the content.
        Assert.Equal([BlockActionKind.LeaveZoneCentre, BlockActionKind.FleeTarget, BlockActionKind.GoToZoneCentre,
            BlockActionKind.ChaseTarget, BlockActionKind.Wander], group);
        Assert.Empty(step.Conditions);
        Assert.Empty(step.Actions);
        Assert.Equal(0, step.ItemId);

        // Groups and maps can be changed, so a second step must have its own; with shared ones,
        // editing one step would alter the other.
        var other = new ProgramBlock();
        Assert.NotSame(step.ExclusionGroups, other.ExclusionGroups);
        Assert.NotSame(group, other.ExclusionGroups[0]);
        Assert.NotSame(step.Conditions, other.Conditions);
        Assert.NotSame(step.Actions, other.Actions);
    }

    [Fact]
    public void EntriesRecordTheirOwnClass()
    {
        // Both variables have the base type, so the answer must come from the object's own class
        // and not from the declared type.
        ProgramListItem step = new ProgramBlock();
        ProgramListItem placeholder = new ProgramListPlaceholder();
        Assert.Equal(typeof(ProgramBlock), step.GetCachedType());
        Assert.Equal(typeof(ProgramListPlaceholder), placeholder.GetCachedType());
    }

    /// <summary>
    /// The result is the six kinds less those held, and the order of adding does not matter:
    /// holding 0 and 3 leaves 1 2 4 5. Held values such as 9 or -1 match no kind and remove
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(new[] { 0, 3 }, new[] { 1, 2, 4, 5 })]
    [InlineData(new[] { 5, 4, 3, 2, 1, 0 }, new int[0])]
    [InlineData(new[] { 5 }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 9, -1 }, new[] { 0, 1, 2, 3, 4, 5 })]
    public void FreeConditionKindsAreTheMissingOnesInAscendingOrder(int[] present, int[] expected)
    {
        var step = StepWith(present, []);
        Assert.Equal(expected.Select(k => (BlockConditionKind)k), step.GetFreeConditionKinds());
        // Each call builds a new list, so a caller that changes its copy does not affect the next
        // call.
        Assert.NotSame(step.GetFreeConditionKinds(), step.GetFreeConditionKinds());
    }

    /// <summary>
    /// Holding one member of the exclusion group takes out the whole group. With 8 held, 7, 8, 9,
    /// 10 and 13 go and 0 to 6, 11 and 12 stay. A kind outside the group, such as 2, takes out just
    /// itself, and 14 or -1 takes out nothing.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(new[] { 8 }, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 })]
    [InlineData(new[] { 2 }, new[] { 0, 1, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(new[] { 7, 9 }, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 })]
    [InlineData(new[] { 13 }, new[] { 0, 1, 2, 3, 4, 5, 6, 11, 12 })]
    [InlineData(new[] { 12, 0, 6 }, new[] { 1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 13 })]
    [InlineData(new[] { 10, 1 }, new[] { 0, 2, 3, 4, 5, 6, 11, 12 })]
    [InlineData(new[] { 14, -1 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void AvailableActionKindsLeaveOutHeldKindsAndTheirExclusionGroup(int[] present, int[] expected)
    {
        var step = StepWith([], present);
        Assert.Equal(expected.Select(k => (BlockActionKind)k), step.GetAvailableActionKinds());
    }

    /// <summary>
    /// The outcome depends on the order of the groups, because an earlier group may already have
    /// blocked the kind that would trigger a later one. With 7 and 9 held, 7 blocks the first group
    /// and 9, still unblocked, blocks the second, so 7, 8 and 9 are missing.
    /// </summary>
    [Theory]
    // Kind 8 blocks the first group; in the second group 8 is already blocked, so 9 stays available.
    [InlineData(new[] { 8 }, new[] { 0, 1, 2, 3, 4, 5, 6, 9, 10, 11, 12, 13 })]
    // Kind 9 blocks only the second group.
    [InlineData(new[] { 9 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 10, 11, 12, 13 })]
    [InlineData(new[] { 7, 9 }, new[] { 0, 1, 2, 3, 4, 5, 6, 10, 11, 12, 13 })]
    public void AKindAlreadyBlockedDoesNotBlockASecondGroup(int[] present, int[] expected)
    {
        var step = StepWith([], present);
        // These groups replace the default one, so 10 and 13 are no longer tied to 7, 8 and 9 and
        // stay available in each row.
        step.ExclusionGroups =
        [
            [BlockActionKind.LeaveZoneCentre, BlockActionKind.FleeTarget],
            [BlockActionKind.FleeTarget, BlockActionKind.GoToZoneCentre],
        ];
        Assert.Equal(expected.Select(k => (BlockActionKind)k), step.GetAvailableActionKinds());
    }

    /// <summary>Every kind, the record type its reader makes, and the block type it gives whatever the text stored.</summary>
    public static TheoryData<bool, int, Type, GridBlockType> KindTable => new()
    {
        { true, 0, typeof(TagListParameters), GridBlockType.Sensor },
        { true, 1, typeof(PlainParameters), GridBlockType.Sensor },
        { true, 2, typeof(PlainParameters), GridBlockType.Sensor },
        { true, 3, typeof(PlainParameters), GridBlockType.Sensor },
        { true, 4, typeof(PlainParameters), GridBlockType.Sensor },
        { true, 5, typeof(LeverListParameters), GridBlockType.Sensor },
        { false, 0, typeof(EnergyTagParams), GridBlockType.Power },
        { false, 1, typeof(EnergyCoordinateTagParams), GridBlockType.Power },
        { false, 2, typeof(OffsInsParameters), GridBlockType.Sensor },
        { false, 3, typeof(CoordinateTagParameters), GridBlockType.Motor },
        { false, 4, typeof(CoordinateTagParameters), GridBlockType.Motor },
        { false, 5, typeof(CoordinateTagParameters), GridBlockType.Motor },
        { false, 6, typeof(CoordinateTagParameters), GridBlockType.Motor },
        { false, 7, typeof(PlainParameters), GridBlockType.Motor },
        { false, 8, typeof(TagParameters), GridBlockType.Motor },
        { false, 9, typeof(PlainParameters), GridBlockType.Motor },
        { false, 10, typeof(KeepTagParameters), GridBlockType.Motor },
        { false, 11, typeof(PlainParameters), GridBlockType.Motor },
        { false, 12, typeof(PlainParameters), GridBlockType.Motor },
        { false, 13, typeof(MaxDistanceParameters), GridBlockType.Motor },
    };

    /// <summary>
    /// The cast is unchecked, so tests can pass kinds outside the enum. A null result means there
    /// is no record for the kind; bad text for a known kind throws instead.
    /// </summary>
    private static BlockParameters? Parse(bool condition, int kind, string json) => condition
        ? ProgramBlock.ParseConditionParameters((BlockConditionKind)kind, json)
        : ProgramBlock.ParseActionParameters((BlockActionKind)kind, json);

    [Theory]
    [MemberData(nameof(KindTable))]
    public void ReaderMakesTheKindRecordWithTheKindBlockType(bool condition, int kind, Type type, GridBlockType blockType)
    {
        // The block type follows from the kind, so the stored number is overruled even when it is
        // missing or undefined: action kind 11 gives Motor for a stored 0, 1, 2 or 9 alike.
        foreach (string stored in new[] { "{}", "{\"blockType\":0}", "{\"blockType\":1}", "{\"blockType\":2}", "{\"blockType\":9}" })
        {
            var record = Parse(condition, kind, stored);
            Assert.NotNull(record);
            Assert.Equal(type, record.GetType());
            Assert.Equal(blockType, record.BlockType);
        }
        // Equal text must still give separate records, or two steps could end up editing the same
        // one.
        Assert.NotSame(Parse(condition, kind, "{}"), Parse(condition, kind, "{}"));
    }

    [Theory]
    // Absent, null or empty lists get their default entry.
    [InlineData(true, 0, "{}", "{\"blockType\":1,\"blocks\":[],\"tags\":[0]}")]
    [InlineData(true, 0, "{\"tags\":null}", "{\"blockType\":1,\"blocks\":[],\"tags\":[0]}")]
    [InlineData(true, 5, "{}", "{\"blockType\":1,\"blocks\":[],\"levers\":[0]}")]
    [InlineData(true, 5, "{\"levers\":null}", "{\"blockType\":1,\"blocks\":[],\"levers\":[0]}")]
    [InlineData(true, 0, "{\"tags\":[]}", "{\"blockType\":1,\"blocks\":[],\"tags\":[0]}")]
    [InlineData(true, 5, "{\"levers\":[]}", "{\"blockType\":1,\"blocks\":[],\"levers\":[0]}")]
    // Lists with entries are left alone: order, repeats and out-of-range values kept.
    [InlineData(true, 0, "{\"tags\":[2]}", "{\"blockType\":1,\"blocks\":[],\"tags\":[2]}")]
    [InlineData(true, 0, "{\"tags\":[0]}", "{\"blockType\":1,\"blocks\":[],\"tags\":[0]}")]
    [InlineData(true, 0, "{\"tags\":[2,0]}", "{\"blockType\":1,\"blocks\":[],\"tags\":[2,0]}")]
    [InlineData(true, 0, "{\"tags\":[1,1,5]}", "{\"blockType\":1,\"blocks\":[],\"tags\":[1,1,5]}")]
    [InlineData(true, 5, "{\"levers\":[0]}", "{\"blockType\":1,\"blocks\":[],\"levers\":[0]}")]
    [InlineData(true, 5, "{\"levers\":[7,2]}", "{\"blockType\":1,\"blocks\":[],\"levers\":[7,2]}")]
    // The lever switch adds nothing to its empty lists.
    [InlineData(false, 2, "{}", "{\"blockType\":1,\"blocks\":[],\"offs\":[],\"ins\":[]}")]
    [InlineData(false, 2, "{\"offs\":[3,3],\"ins\":[3]}", "{\"blockType\":1,\"blocks\":[],\"offs\":[3,3],\"ins\":[3]}")]
    // Default values of the other kinds.
    [InlineData(false, 0, "{}", "{\"blockType\":0,\"blocks\":[],\"energy\":0,\"tag\":0}")]
    [InlineData(false, 1, "{}", "{\"blockType\":0,\"blocks\":[],\"energy\":0,\"coordinate\":0,\"tag\":0}")]
    [InlineData(false, 8, "{}", "{\"blockType\":2,\"blocks\":[],\"tag\":0}")]
    [InlineData(false, 10, "{}", "{\"blockType\":2,\"blocks\":[],\"keep\":0,\"tag\":0}")]
    [InlineData(false, 13, "{}", "{\"blockType\":2,\"blocks\":[],\"maxDistance\":0}")]
    [InlineData(true, 2, "{}", "{\"blockType\":1,\"blocks\":[]}")]
    [InlineData(false, 7, "{}", "{\"blockType\":2,\"blocks\":[]}")]
    public void ReaderFillsDefaultsOnlyWhereTheTextHasNoValue(bool condition, int kind, string json, string expected)
    {
        // The whole text is compared, so a default that is missing, extra or in another position
        // fails. For condition 0, "{}" gains block type 1, an empty block list and the tag 0.
        Assert.Equal(expected, Parse(condition, kind, json)!.Dump());
    }

    [Theory]
    // The record of another kind: its foreign members are dropped, the kind's own keep their defaults.
    [InlineData(false, 13, "{\"blockType\":1,\"blocks\":[\"2\"],\"offs\":[1],\"ins\":[2]}", "{\"blockType\":2,\"blocks\":[\"2\"],\"maxDistance\":0}")]
    [InlineData(false, 2, "{\"blockType\":2,\"blocks\":[],\"maxDistance\":4}", "{\"blockType\":1,\"blocks\":[],\"offs\":[],\"ins\":[]}")]
    [InlineData(true, 1, "{\"blockType\":1,\"blocks\":[\"0\"],\"levers\":[3]}", "{\"blockType\":1,\"blocks\":[\"0\"]}")]
    [InlineData(false, 10, "{\"blockType\":2,\"blocks\":[],\"tag\":2}", "{\"blockType\":2,\"blocks\":[],\"keep\":0,\"tag\":2}")]
    [InlineData(false, 8, "{\"blockType\":2,\"blocks\":[],\"keep\":3,\"tag\":1}", "{\"blockType\":2,\"blocks\":[],\"tag\":1}")]
    [InlineData(false, 0, "{\"blockType\":0,\"blocks\":[],\"energy\":2,\"coordinate\":1,\"tag\":1}", "{\"blockType\":0,\"blocks\":[],\"energy\":2,\"tag\":1}")]
    // Values outside their enums are kept and written back.
    [InlineData(false, 8, "{\"tag\":7}", "{\"blockType\":2,\"blocks\":[],\"tag\":7}")]
    [InlineData(false, 0, "{\"tag\":5}", "{\"blockType\":0,\"blocks\":[],\"energy\":0,\"tag\":5}")]
    [InlineData(false, 1, "{\"coordinate\":-1,\"tag\":5}", "{\"blockType\":0,\"blocks\":[],\"energy\":0,\"coordinate\":-1,\"tag\":5}")]
    [InlineData(false, 3, "{\"coordinate\":3,\"tag\":-1}", "{\"blockType\":2,\"blocks\":[],\"coordinate\":3,\"tag\":-1}")]
    [InlineData(false, 13, "{\"maxDistance\":-5}", "{\"blockType\":2,\"blocks\":[],\"maxDistance\":-5}")]
    public void ReaderTakesOnlyTheKindMembersAndKeepsTheirValues(bool condition, int kind, string json, string expected)
    {
        // In the first row the stored block type 1 becomes 2, the block "2" is kept, offs and ins
        // vanish and maxDistance appears as 0. Members that both kinds share, such as tag, keep
        // their stored value.
        Assert.Equal(expected, Parse(condition, kind, json)!.Dump());
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(false, 4)]
    [InlineData(false, 5)]
    [InlineData(false, 6)]
    public void TheFourMovesReadOneTextAlike(bool condition, int kind)
    {
        const string json = "{\"blockType\":0,\"blocks\":[\"2\",\"3\"],\"coordinate\":2,\"tag\":1}";
        // Kind 3 is the yardstick, so its own row merely compares two separate reads. The stored
        // block type 0 comes out as Motor for each move, so the texts can be equal.
        Assert.Equal(Parse(false, 3, json)!.Dump(), Parse(condition, kind, json)!.Dump());
    }

    /// <summary>What the process editor saves for every kind; loading it writes the same text again.</summary>
    public static TheoryData<bool, int, string> SavedRecords => new()
    {
        { true, 0, "{\"blockType\":1,\"blocks\":[\"0\",\"0\"],\"tags\":[0]}" },
        { true, 0, "{\"blockType\":1,\"blocks\":[],\"tags\":[2,1]}" },
        { true, 3, "{\"blockType\":1,\"blocks\":[\"4\",\"1\"]}" },
        { true, 5, "{\"blockType\":1,\"blocks\":[\"5\"],\"levers\":[0]}" },
        { true, 5, "{\"blockType\":1,\"blocks\":[\"5\"],\"levers\":[9,0,4]}" },
        { false, 0, "{\"blockType\":0,\"blocks\":[\"1\",\"2\"],\"energy\":4,\"tag\":1}" },
        { false, 1, "{\"blockType\":0,\"blocks\":[\"3\"],\"energy\":-5,\"coordinate\":1,\"tag\":1}" },
        { false, 2, "{\"blockType\":1,\"blocks\":[],\"offs\":[1,3],\"ins\":[3,2]}" },
        { false, 6, "{\"blockType\":2,\"blocks\":[\"8\"],\"coordinate\":0,\"tag\":2}" },
        { false, 9, "{\"blockType\":2,\"blocks\":[\"1\"]}" },
        { false, 10, "{\"blockType\":2,\"blocks\":[\"1\"],\"keep\":0.5,\"tag\":2}" },
        { false, 13, "{\"blockType\":2,\"blocks\":[],\"maxDistance\":9}" },
    };

    [Theory]
    [MemberData(nameof(SavedRecords))]
    public void SavedRecordLoadsWithTheSameMeaning(bool condition, int kind, string json)
    {
        var loaded = Parse(condition, kind, json)!;
        // The first check covers one load and save; the next feeds the saved text back in, to show
        // that a second round changes nothing. The sample texts must therefore list their members
        // in the order Dump writes them.
        Assert.Equal(json, loaded.Dump());
        Assert.Equal(json, Parse(condition, kind, loaded.Dump())!.Dump());
    }

    /// <summary>
    /// An empty list does not survive a save and load: it is written as [] and the reader then puts
    /// the default entry 0 back. Code that needs "no tags" or "no levers" cannot store it as an
    /// empty list.
    /// </summary>
    [Fact]
    public void EmptyTagAndLeverListsComeBackWithTheirDefaultEntryAfterSaveAndLoad()
    {
        var near = (TagListParameters)ProgramBlock.ParseConditionParameters(BlockConditionKind.TargetInReach, "{}")!;
        var levers = (LeverListParameters)ProgramBlock.ParseConditionParameters(BlockConditionKind.LeversOn, "{}")!;
        Assert.Equal([TagChoice.Unit], near.Tags);
        Assert.Equal([0], levers.Levers);

        // Both lists are emptied after loading, because the reader would not hand over an empty
        // one.
        near.Tags = [];
        levers.Levers = [];
        var nearAgain = (TagListParameters)ProgramBlock.ParseConditionParameters(BlockConditionKind.TargetInReach, near.Dump())!;
        var leversAgain = (LeverListParameters)ProgramBlock.ParseConditionParameters(BlockConditionKind.LeversOn, levers.Dump())!;
        Assert.Equal([TagChoice.Unit], nearAgain.Tags);
        Assert.Equal([0], leversAgain.Levers);
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(true, -1)]
    [InlineData(true, int.MinValue)]
    [InlineData(true, int.MaxValue)]
    [InlineData(false, 14)]
    [InlineData(false, -1)]
    [InlineData(false, int.MinValue)]
    public void KindOutsideItsEnumGivesNoRecordWhateverTheText(bool condition, int kind)
    {
        // "not json" and the empty text would make a reader fail, so a null for them shows that
        // the kind is ruled out before the text is parsed.
        foreach (string text in new[] { "{}", "{\"tags\":[1]}", "not json", "[]", "" })
        {
            Assert.Null(Parse(condition, kind, text));
        }
    }

    /// <summary>
    /// Text of the wrong shape must throw and not fall back to defaults. That includes a tag given
    /// by name, a number in quotes, a fraction for maxDistance and a number among the block ids,
    /// which are strings. The JSON literal null is also refused, although it is well-formed.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "not json")]
    [InlineData(true, 5, "[0]")]
    [InlineData(true, 2, "\"text\"")]
    [InlineData(true, 0, "{\"tags\":[\"TagA\"]}")]
    [InlineData(true, 5, "{\"levers\":\"0\"}")]
    [InlineData(false, 0, "{\"energy\":\"4\"}")]
    [InlineData(false, 2, "{\"offs\":{}}")]
    [InlineData(false, 7, "null")]
    [InlineData(false, 10, "{\"keep\":\"near\"}")]
    [InlineData(false, 13, "{\"maxDistance\":2.5}")]
    [InlineData(false, 3, "{\"blocks\":[1]}")]
    public void MalformedTextForAKindFailsWithTheReaderError(bool condition, int kind, string json)
    {
        // ThrowsAny accepts subclasses of JsonException, which the JSON library uses for syntax
        // errors; Throws would demand the exact type.
        Assert.ThrowsAny<JsonException>(() => Parse(condition, kind, json));
    }

    [Fact]
    public void NullTextIsRefused()
    {
        // A null reference is a caller's mistake and gives ArgumentNullException, so a handler for
        // JsonException does not catch it.
        Assert.Throws<ArgumentNullException>(() => ProgramBlock.ParseActionParameters(BlockActionKind.PlaceObject, null!));
    }
}
