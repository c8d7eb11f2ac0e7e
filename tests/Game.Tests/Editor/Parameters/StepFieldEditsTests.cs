/*
 * Exercises writing the inspector's answer, a JSON object that maps field keys to text or lists of
 * text, into the parameter record of one slot of a program step. A case names its record by a
 * family letter ('a' for actions, 'c' for conditions), a kind number and the record's JSON; the
 * Apply helper parses the answer and writes it, and the test then looks at the record itself.
 * Three outcomes are kept apart: true when a value changed, false when none did, and an exception
 * when a value does not convert. The theory over all kinds joins this to the step's description,
 * so what a row offers must be accepted and read back.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using static Gridbots.Game.Tests.Editor.Parameters.StepFieldDescriptorTests;

namespace Gridbots.Game.Tests.Editor.Parameters;

public class StepFieldEditsTests
{
    /// <summary>
    /// The parsed document is disposed on return, so the tests read the record only after the JSON
    /// behind it is gone. A record that kept a JsonElement of the answer would fail there.
    /// </summary>
    private static bool Apply(ProgramBlock step, StepSlot slot, string answer)
    {
        using var document = StepFieldEdits.ParseAnswer(answer);
        return StepFieldEdits.Apply(step, slot, document.RootElement);
    }

    /// <summary>
    /// The dump has a fixed key order (blockType, blocks, then the kind's own fields) whatever the
    /// order of the answer: coordinate, tag, energy, blocks comes out as blocks, energy,
    /// coordinate, tag. The record given never names blockType, which shows up in the dump
    /// according to the kind.
    /// </summary>
    [Theory]
    // Enum fields from the decimal text of a member's number; the kind's other fields stay.
    [InlineData('a', 0, """{"energy":3,"tag":0}""", """{"tag":"1"}""", """{"blockType":0,"blocks":[],"energy":3,"tag":1}""")]
    [InlineData('a', 1, """{"energy":3,"coordinate":0,"tag":1}""", """{"coordinate":"1"}""", """{"blockType":0,"blocks":[],"energy":3,"coordinate":1,"tag":1}""")]
    [InlineData('a', 1, """{"energy":3,"coordinate":1,"tag":1}""", """{"tag":"0"}""", """{"blockType":0,"blocks":[],"energy":3,"coordinate":1,"tag":0}""")]
    [InlineData('a', 3, """{"coordinate":0,"tag":0}""", """{"coordinate":"2"}""", """{"blockType":2,"blocks":[],"coordinate":2,"tag":0}""")]
    [InlineData('a', 6, """{"coordinate":1,"tag":0}""", """{"tag":"2"}""", """{"blockType":2,"blocks":[],"coordinate":1,"tag":2}""")]
    [InlineData('a', 8, """{"tag":2}""", """{"tag":"0"}""", """{"blockType":2,"blocks":[],"tag":0}""")]
    [InlineData('a', 10, """{"keep":1,"tag":0}""", """{"tag":"1"}""", """{"blockType":2,"blocks":[],"keep":1,"tag":1}""")]
    // Numbers from their decimal text; keep is stored as a float.
    [InlineData('a', 0, """{"energy":3,"tag":1}""", """{"energy":"7"}""", """{"blockType":0,"blocks":[],"energy":7,"tag":1}""")]
    [InlineData('a', 1, """{"energy":3,"coordinate":1,"tag":1}""", """{"energy":"0"}""", """{"blockType":0,"blocks":[],"energy":0,"coordinate":1,"tag":1}""")]
    [InlineData('a', 10, """{"keep":1.5,"tag":2}""", """{"keep":"3"}""", """{"blockType":2,"blocks":[],"keep":3,"tag":2}""")]
    [InlineData('a', 13, """{"maxDistance":2}""", """{"maxDistance":"9"}""", """{"blockType":2,"blocks":[],"maxDistance":9}""")]
    // Lists, in the order received.
    [InlineData('a', 2, """{"offs":[1],"ins":[2]}""", """{"offs":["4","1"]}""", """{"blockType":1,"blocks":[],"offs":[4,1],"ins":[2]}""")]
    [InlineData('a', 2, """{"offs":[1],"ins":[2]}""", """{"ins":[]}""", """{"blockType":1,"blocks":[],"offs":[1],"ins":[]}""")]
    [InlineData('c', 5, """{"levers":[0]}""", """{"levers":["0","3"]}""", """{"blockType":1,"blocks":[],"levers":[0,3]}""")]
    [InlineData('c', 0, """{"tags":[0]}""", """{"tags":["2","0","2"]}""", """{"blockType":1,"blocks":[],"tags":[2,0,2]}""")]
    // An empty tag list is not taken; the rest of the answer is.
    [InlineData('c', 0, """{"tags":[1,1]}""", """{"tags":[],"blocks":["1"]}""", """{"blockType":1,"blocks":["1"],"tags":[1,1]}""")]
    // Blocks for every kind, ids kept as received.
    [InlineData('a', 7, "{}", """{"blocks":["2","0"]}""", """{"blockType":2,"blocks":["2","0"]}""")]
    [InlineData('c', 2, """{"blocks":["1"]}""", """{"blocks":[]}""", """{"blockType":1,"blocks":[]}""")]
    [InlineData('a', 0, """{"energy":3,"tag":1}""", """{"blocks":["3"]}""", """{"blockType":0,"blocks":["3"],"energy":3,"tag":1}""")]
    // Several keys in one answer.
    [InlineData('a', 1, """{"energy":3,"coordinate":0,"tag":0}""", """{"coordinate":"1","tag":"1","energy":"5","blocks":["0"]}""",
        """{"blockType":0,"blocks":["0"],"energy":5,"coordinate":1,"tag":1}""")]
    public void EachFieldTakesTheAnswersValue(char family, int kind, string record, string answer, string expected)
    {
        var step = Step(family, kind, record);
        var old = Slot(family, kind).RecordOf(step);

        Assert.True(Apply(step, Slot(family, kind), answer));

        // The record is edited in place, so a reference taken before the answer still sees the new
        // values.
        Assert.Same(old, Slot(family, kind).RecordOf(step));
        Assert.Equal(expected, old.Dump());
    }

    /// <summary>
    /// No change has several causes here: an empty answer, values equal to those held, keys that
    /// belong to other kinds, and unknown keys. Keys match by exact case: "Tag":"0" leaves a tag of
    /// 1 alone, where "tag":"0" would have set it to 0.
    /// </summary>
    [Theory]
    [InlineData('a', 0, """{"energy":3,"tag":1}""", "{}")]
    [InlineData('a', 0, """{"energy":3,"tag":1}""", """{"tag":"1","energy":"3"}""")]
    [InlineData('a', 10, """{"keep":3,"tag":1}""", """{"keep":"3"}""")]
    [InlineData('c', 0, """{"tags":[2,0]}""", """{"tags":["2","0"]}""")]
    [InlineData('a', 2, """{"offs":[1],"blocks":["0"]}""", """{"offs":["1"],"blocks":["0"]}""")]
    [InlineData('c', 0, """{"tags":[0]}""", """{"levers":["1"],"energy":"4","keep":"2"}""")]
    [InlineData('a', 7, "{}", """{"tag":"1","coordinate":"2"}""")]
    [InlineData('a', 0, """{"energy":3,"tag":1}""", """{"removal":"yes","Tag":"0"}""")]
    // An empty tag list is not taken: it would read back as the first tag alone.
    [InlineData('c', 0, """{"tags":[2]}""", """{"tags":[]}""")]
    public void AnswerThatChangesNoValueReportsNoChange(char family, int kind, string record, string answer)
    {
        var step = Step(family, kind, record);
        var old = Slot(family, kind).RecordOf(step);
        string before = old.Dump();
        // Taken before the answer is applied, so that the list instances themselves can be
        // compared afterwards and not just their contents.
        var lists = ListsOf(old);

        Assert.False(Apply(step, Slot(family, kind), answer));

        Assert.Equal(before, old.Dump());
        // A list equal to the one held must not be swapped for a copy. Both sides come from the
        // same record, so they have equal length and Zip drops no pair.
        Assert.All(lists.Zip(ListsOf(old)), pair => Assert.Same(pair.First, pair.Second));
    }

    [Fact]
    public void ChangedListIsReplacedByANewOneAndTheOldOneIsLeftAsItWas()
    {
        var step = Step('a', 2, """{"offs":[1],"ins":[2],"blocks":["1"]}""");
        // Action kind 2 is SwitchLevers, whose record carries the two lever lists next to its
        // blocks.
        var record = (OffsInsParameters)step.Actions[BlockActionKind.SwitchLevers];
        var oldOffs = record.SwitchOff;
        var oldBlocks = record.Blocks;

        Assert.True(Apply(step, StepSlot.Action(BlockActionKind.SwitchLevers), """{"offs":["5"],"blocks":["4"]}"""));

        Assert.NotSame(oldOffs, record.SwitchOff);
        // Code that still holds the old list keeps seeing 1 and not 5, because the edit assigns a
        // new list instead of clearing and refilling this one.
        Assert.Equal([1], oldOffs);
        Assert.NotSame(oldBlocks, record.Blocks);
        Assert.Equal(["1"], oldBlocks);
    }

    /// <summary>
    /// Conversion is strict. "5" and "-1" are whole numbers but name no member of their enum, "3.0"
    /// and " 3" are refused although 3 is the value held, 99999999999 does not fit an int, and keep
    /// takes no "2.5" even though a record may hold 1.5. A list field needs an array of strings, so
    /// a bare string, a number or a null inside it fails too.
    /// </summary>
    [Theory]
    // The first key converts, a later one does not: nothing is written.
    [InlineData('a', 0, """{"energy":3,"tag":0}""", """{"tag":"1","energy":"lots"}""")]
    [InlineData('a', 1, """{"energy":3,"coordinate":0,"tag":0}""", """{"coordinate":"1","tag":"1","energy":"4","blocks":[3]}""")]
    [InlineData('a', 0, """{"energy":3,"tag":0}""", """{"tag":["1"]}""")]
    [InlineData('a', 0, """{"energy":3,"tag":0}""", """{"tag":"5"}""")]
    [InlineData('a', 3, """{"coordinate":0}""", """{"coordinate":"-1"}""")]
    [InlineData('a', 0, """{"energy":3,"tag":0}""", """{"energy":"3.0"}""")]
    [InlineData('a', 0, """{"energy":3,"tag":0}""", """{"energy":" 3"}""")]
    [InlineData('a', 13, """{"maxDistance":2}""", """{"maxDistance":"99999999999"}""")]
    [InlineData('a', 10, """{"keep":1,"tag":0}""", """{"tag":"2","keep":"2.5"}""")]
    [InlineData('a', 2, """{"offs":[1]}""", """{"ins":["2"],"offs":["1","x"]}""")]
    [InlineData('a', 2, """{"offs":[1]}""", """{"offs":"1"}""")]
    [InlineData('c', 0, """{"tags":[0]}""", """{"tags":["3"]}""")]
    [InlineData('c', 5, """{"levers":[0]}""", """{"levers":[null]}""")]
    [InlineData('a', 7, """{"blocks":["2"]}""", """{"blocks":"2"}""")]
    [InlineData('a', 7, """{"blocks":["2"]}""", """{"blocks":["0",null]}""")]
    public void AnswerWithAValueThatDoesNotConvertChangesNothing(char family, int kind, string record, string answer)
    {
        var step = Step(family, kind, record);
        string before = Slot(family, kind).RecordOf(step).Dump();

        // Every key has to be converted before the first is written. With tag "1" followed by
        // energy "lots", writing as it goes would leave tag at 1 when the exception comes.
        Assert.Throws<FormatException>(() => Apply(step, Slot(family, kind), answer));

        Assert.Equal(before, Slot(family, kind).RecordOf(step).Dump());
    }

    /// <summary>
    /// The first two are valid JSON with a root that is not an object; the last two are incomplete
    /// JSON. ThrowsAny is needed because the parser may throw a class derived from JsonException,
    /// which Throws would not accept.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("\"tag\"")]
    [InlineData("{\"tag\":")]
    [InlineData("")]
    public void AnswerThatIsNotAJsonObjectIsRefused(string answer)
    {
        Assert.ThrowsAny<JsonException>(() => StepFieldEdits.ParseAnswer(answer));
    }

    [Fact]
    public void SlotWithoutARecordFailsAndASlotModeNamingNoMapChangesNothing()
    {
        // Action kind 0 is PlaceObject, the only entry of this step, so both lookups below miss in
        // their map.
        var step = Step('a', 0, "{}");
        Assert.Throws<KeyNotFoundException>(() => Apply(step, StepSlot.Action(BlockActionKind.Shoot), """{"blocks":[]}"""));
        Assert.Throws<KeyNotFoundException>(() => Apply(step, StepSlot.Condition(BlockConditionKind.TargetInReach), """{"blocks":[]}"""));
        // With mode None the action kind is ignored, even though the step holds a PlaceObject
        // record that could take the blocks.
        Assert.False(Apply(step, new StepSlot(BlockSlotMode.None, default, BlockActionKind.PlaceObject), """{"blocks":["0"]}"""));
        Assert.Empty(step.Actions[BlockActionKind.PlaceObject].Blocks);
    }

    [Fact]
    public void RecordOfAnotherClassThanTheKindsIsRefused()
    {
        var step = new ProgramBlock();
        // The record is put in by hand under a kind that uses another class. It does have a Tag,
        // so the refusal comes from the record's class and not from a missing field.
        step.Actions.Add(BlockActionKind.ChaseTarget, new TagParameters());
        Assert.Throws<InvalidCastException>(() => Apply(step, StepSlot.Action(BlockActionKind.ChaseTarget), """{"tag":"1"}"""));
        Assert.Equal(TagChoice.Unit, ((TagParameters)step.Actions[BlockActionKind.ChaseTarget]).Tag);
    }

    public static TheoryData<char, int, string> EveryKind()
    {
        // The bounds are written out: action kinds 0 to 13 and condition kinds 0 to 5. A new kind
        // is covered only once its bound is raised.
        var data = new TheoryData<char, int, string>();
        for (int a = 0; a < 14; a++) data.Add('a', a, """{"blocks":["0","2","4"]}""");
        for (int c = 0; c < 6; c++) data.Add('c', c, """{"blocks":["0","2","4"]}""");
        return data;
    }

    /// <summary>
    /// Picks every option of every row of the kind's description, answering with the option's name as the
    /// inspector does, and finds the option selected when the step is described again.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryKind))]
    public void EveryPickInADescriptionReadsBackAsThePickedOption(char family, int kind, string record)
    {
        var step = Step(family, kind, record);
        var slot = Slot(family, kind);
        // Counted once before any pick, so the loop relies on picks changing values but not the
        // number of rows.
        int rowCount = Describe(step, slot)[ParameterKeys.RowsKey]!.AsArray().Count;

        for (int r = 0; r < rowCount; r++)
        {
            // Described afresh for each row, because the picks made on earlier rows have already
            // changed the step.
            var row = Describe(step, slot)[ParameterKeys.RowsKey]!.AsArray()[r]!.AsObject();
            // A title row has no options to pick.
            if (row.ContainsKey(ParameterKeys.TitleKey)) continue;
            var body = row[ProcessKeys.RowBodyKey]!.AsObject();
            string flag = (string)body["flag"]!;
            var names = body["cellNames"]!.AsArray().Select(n => n!.ToString()).ToList();
            for (int option = 0; option < names.Count; option++)
            {
                // A choice row answers with a single string, any other row with an array, here of
                // one name.
                bool choice = (string?)row[ProcessKeys.RowKindKey] == ProcessKeys.ChoiceKindValue;
                var answer = new JsonObject
                {
                    [flag] = choice ? JsonValue.Create(names[option]) : new JsonArray(JsonValue.Create(names[option])),
                };
                // The result is not checked: picking the option already selected rightly returns
                // false.
                Apply(step, slot, answer.ToJsonString());

                var again = Describe(step, slot)[ParameterKeys.RowsKey]!.AsArray()[r]![ProcessKeys.RowBodyKey]!;
                // What reads back is the option's position in cellNames, not its name. A multiple
                // choice row must show exactly the one position picked, so the list held before is
                // replaced and not added to.
                if (choice) Assert.Equal(option, (double)again["index"]!);
                else Assert.Equal([option], again["indexs"]!.AsArray().Select(i => (int)i!));
            }
        }
    }

    /// <summary>
    /// Gives the record's lists in a fixed order, blocks first. A new record class with lists of
    /// its own needs an arm here; otherwise it falls to the last one and only its blocks are
    /// compared.
    /// </summary>
    private static object[] ListsOf(BlockParameters record) => record switch
    {
        OffsInsParameters r => [r.Blocks, r.SwitchOff, r.SwitchOn],
        TagListParameters r => [r.Blocks, r.Tags],
        LeverListParameters r => [r.Blocks, r.Levers],
        _ => [record.Blocks],
    };
}
