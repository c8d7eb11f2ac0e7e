/*
 * Checks the JSON that StepFieldDescriptor.Describe writes for the inspector: which rows a record
 * gets, in what order, with which options and which of them selected. Most tests build a
 * one-record step with Step, name that record with Slot, and pass both to Describe along with the
 * Grid lookup. Summary then shrinks the rows to one line that is compared with the expected text.
 * Two tests compare raw text instead, where number format, key order or empty lists matter. No
 * screen or host is needed, and the grid here has one sensor more than the fixture's.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;

namespace Gridbots.Game.Tests.Editor.Parameters;

public class StepFieldDescriptorTests
{
    // Grid blocks by type, in the grid's order: power 0 and 3, sensors 1, 4 and 5, motor 2.
    internal static IReadOnlyList<string> Grid(GridBlockType type) => type switch
    {
        GridBlockType.Power => ["0", "3"],
        GridBlockType.Sensor => ["1", "4", "5"],
        GridBlockType.Motor => ["2"],
        _ => [],
    };

    /// <summary>
    /// Builds a step with a single record, parsed by the parser of its family so that it gets the
    /// class its kind calls for. Slot must be given the same family and kind, or the record will
    /// not be found.
    /// </summary>
    internal static ProgramBlock Step(char family, int kind, string record)
    {
        var step = new ProgramBlock();
        if (family == 'c')
            step.Conditions.Add((BlockConditionKind)kind, ProgramBlock.ParseConditionParameters((BlockConditionKind)kind, record)!);
        else
            step.Actions.Add((BlockActionKind)kind, ProgramBlock.ParseActionParameters((BlockActionKind)kind, record)!);
        return step;
    }

    internal static StepSlot Slot(char family, int kind) =>
        family == 'c' ? StepSlot.Condition((BlockConditionKind)kind) : StepSlot.Action((BlockActionKind)kind);

    /// <summary>
    /// The rows in order, each as kind:flag[options]=selection, the title object as "title"; checks on the way
    /// that every row object holds exactly the kind and the body.
    /// </summary>
    internal static string Summary(JsonArray rows)
    {
        var parts = new List<string>();
        foreach (var row in rows.Select(r => r!.AsObject()))
        {
            if (row.ContainsKey(ParameterKeys.TitleKey))
            {
                // A title object may hold nothing beside the title, so a row that mixed title and
                // body would fail here.
                Assert.Single(row);
                parts.Add("title");
                continue;
            }
            // Compares the keys in written order, so the kind has to come before the body and
            // nothing may follow.
            Assert.Equal([ProcessKeys.RowKindKey, ProcessKeys.RowBodyKey], row.Select(p => p.Key));
            string kind = row[ProcessKeys.RowKindKey]!.GetValue<string>();
            var body = row[ProcessKeys.RowBodyKey]!.AsObject();
            // Counted from cellNames, which number rows carry as well; texts and images are
            // written just for the enum rows.
            int options = body["cellNames"]!.AsArray().Count;
            // The index is read as a double because the chase distance is written as 4.0 while
            // other rows write 4; both come out as "4". A multiple choice keeps its indexes in the
            // order written, so "2,0" and "0,2" are different results.
            string selection = kind == ProcessKeys.ChoiceKindValue
                ? ((double)body["index"]!).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : string.Join(",", body["indexs"]!.AsArray().Select(i => (int)i!));
            parts.Add($"{kind}:{body["flag"]}[{options}]={selection}");
        }
        return string.Join(" | ", parts);
    }

    /// <summary>
    /// Describe returns text, so parsing it here also proves that it is valid JSON with an object
    /// at the top.
    /// </summary>
    internal static JsonObject Describe(ProgramBlock step, StepSlot slot, int position = 0) =>
        JsonNode.Parse(StepFieldDescriptor.Describe(step, slot, position, Grid))!.AsObject();

    /// <summary>
    /// Selections are option indexes in the record's own order, repeats included. Blocks ["5","1"]
    /// against the sensors 1, 4 and 5 give "2,0", ins [9,2,2] stays "9,2,2", and the motor stored
    /// twice gives "0,0". The title stands after the kind's own fields and before the block row, so
    /// it comes first where a kind has no fields.
    /// </summary>
    [Theory]
    [InlineData('a', 0, """{"energy":3,"tag":1,"blocks":["3"]}""",
        "choice:tag[2]=1 | choice:energy[10]=3 | title | multi:blocks[2]=1",
        "Action: Place (place bombs or walls at power blocks)")]
    [InlineData('a', 1, """{"energy":0,"coordinate":1,"tag":0,"blocks":["3","0"]}""",
        "choice:coordinate[2]=1 | choice:tag[2]=0 | choice:energy[10]=0 | title | multi:blocks[2]=1,0",
        "Action: Shoot (fire bullets from power blocks)")]
    [InlineData('a', 2, """{"offs":[0,3],"ins":[9,2,2],"blocks":["5","1"]}""",
        "multi:offs[10]=0,3 | multi:ins[10]=9,2,2 | title | multi:blocks[3]=2,0",
        "Action: Switch (switch levers off and on)")]
    [InlineData('a', 3, """{"coordinate":2,"tag":1,"blocks":["2","2"]}""",
        "choice:coordinate[3]=2 | choice:tag[3]=1 | title | multi:blocks[1]=0,0",
        "Action: Move down (move downwards in the chosen frame)")]
    [InlineData('a', 6, """{"coordinate":2,"tag":1,"blocks":["2","2"]}""",
        "choice:coordinate[3]=2 | choice:tag[3]=1 | title | multi:blocks[1]=0,0",
        "Action: Move right (move to the right in the chosen frame)")]
    [InlineData('a', 4, """{"coordinate":0,"tag":2}""",
        "choice:coordinate[3]=0 | choice:tag[3]=2 | title | multi:blocks[1]=",
        "Action: Move up (move upwards in the chosen frame)")]
    [InlineData('a', 5, """{"coordinate":1,"tag":0}""",
        "choice:coordinate[3]=1 | choice:tag[3]=0 | title | multi:blocks[1]=",
        "Action: Move left (move to the left in the chosen frame)")]
    [InlineData('a', 7, """{"blocks":["2"]}""", "title | multi:blocks[1]=0",
        "Action: Leave centre (run away from the next zone centre)")]
    [InlineData('a', 8, """{"tag":2}""", "choice:tag[3]=2 | title | multi:blocks[1]=",
        "Action: Flee (run away from a chosen target)")]
    [InlineData('a', 9, "{}", "title | multi:blocks[1]=", "Action: Go to centre (head for the next zone centre)")]
    [InlineData('a', 10, """{"keep":4,"tag":1}""", "choice:tag[3]=1 | choice:keep[10]=4 | title | multi:blocks[1]=",
        "Action: Chase (follow a chosen target, keeping a distance)")]
    [InlineData('a', 11, "{}", "title | multi:blocks[1]=", "Action: Turn left (rotate anticlockwise)")]
    [InlineData('a', 12, "{}", "title | multi:blocks[1]=", "Action: Turn right (rotate clockwise)")]
    [InlineData('a', 13, """{"maxDistance":7}""", "choice:maxDistance[10]=7 | title | multi:blocks[1]=",
        "Action: Wander (roam to random places nearby)")]
    [InlineData('c', 0, """{"tags":[2,0],"blocks":["4"]}""", "multi:tags[3]=2,0 | title | multi:blocks[3]=1",
        "Condition: Nearby (a chosen target is within reach of a sensor)")]
    [InlineData('c', 1, "{}", "title | multi:blocks[3]=", "Condition: In zone (a sensor is inside the zone)")]
    [InlineData('c', 2, """{"blocks":["5","1","4"]}""", "title | multi:blocks[3]=2,0,1",
        "Condition: At centre (a sensor is close to the zone centre)")]
    [InlineData('c', 3, "{}", "title | multi:blocks[3]=", "Condition: Out of zone (a sensor is outside the zone)")]
    [InlineData('c', 4, "{}", "title | multi:blocks[3]=", "Condition: Off centre (a sensor is away from the zone centre)")]
    [InlineData('c', 5, """{"levers":[0,3]}""", "multi:levers[10]=0,3 | title | multi:blocks[3]=",
        "Condition: Levers on (every chosen lever is switched on)")]
    public void EveryKindDescribesItsRowsInOrderWithTheStoredSelection(
        char family, int kind, string record, string expectedRows, string expectedTitle)
    {
        var step = Step(family, kind, record);
        // Compared with a second dump at the end, as describing a record must leave it untouched.
        string before = Slot(family, kind).RecordOf(step).Dump();

        var description = Describe(step, Slot(family, kind));

        Assert.Equal([ParameterKeys.RowsKey, ParameterKeys.PositionKey], description.Select(p => p.Key));
        var rows = description[ParameterKeys.RowsKey]!.AsArray();
        Assert.Equal(expectedRows, Summary(rows));
        // Single also fails when there is no title or more than one.
        var title = rows.Single(r => r!.AsObject().ContainsKey(ParameterKeys.TitleKey))!;
        Assert.Equal(expectedTitle, (string?)title[ParameterKeys.TitleKey]);
        Assert.Equal(before, Slot(family, kind).RecordOf(step).Dump());
    }

    [Fact]
    public void ShootActionIsWrittenWholeWithEachEnumRowOfferingOnlyItsOwnOptions()
    {
        var step = Step('a', 1, """{"energy":2,"coordinate":1,"tag":1,"blocks":["0"]}""");
        // Position 4 is an arbitrary number that differs from the default 0, so its return at the
        // end of the text shows that it is passed through.
        string text = StepFieldDescriptor.Describe(step, StepSlot.Action(BlockActionKind.Shoot), 4, Grid);

        // The whole text is fixed, key order included. Enum rows have cellType 1 and numbers as
        // cellNames, plus texts and images; the energy row has cellType 0 and strings. Tag 1 reads
        // "Wall" here, whereas a chase record's tag 1 is "Bomb", because the two kinds use
        // different option sets.
        Assert.Equal(
            """{"rows":[""" +
            """{"cell":"choice","body":{"flag":"coordinate","texts":["Outward","At target"],"images":["Aims/Outward","Aims/Target"],"cellType":1,"cellNames":[0,1],"label":"Aim","index":1}},""" +
            """{"cell":"choice","body":{"flag":"tag","texts":["Bot","Wall"],"images":["Tags/Bot","Tags/Wall"],"cellType":1,"cellNames":[0,1],"label":"Aim at","index":1}},""" +
            """{"cell":"choice","body":{"flag":"energy","cellType":0,"cellNames":["0","1","2","3","4","5","6","7","8","9"],"label":"Energy per object (0: even share)","index":2}},""" +
            """{"title":"Action: Shoot (fire bullets from power blocks)"},""" +
            """{"cell":"multi","body":{"flag":"blocks","cellNames":["0","3"],"label":"Blocks","indexs":[0]}}""" +
            """],"position":4}""",
            text);
    }

    /// <summary>
    /// The distance is compared by value with the options 0 to 9. So 4 selects index 4.0, while 2.5
    /// falls between two options, 10 and -1 lie outside them and NaN equals none; these give -1.0.
    /// Nothing is rounded to the nearest option.
    /// </summary>
    [Theory]
    [InlineData(4f, "4.0")]
    [InlineData(0f, "0.0")]
    [InlineData(9f, "9.0")]
    [InlineData(2.5f, "-1.0")]
    [InlineData(10f, "-1.0")]
    [InlineData(-1f, "-1.0")]
    [InlineData(float.NaN, "-1.0")]
    public void ChaseDistanceIsWrittenAsAFloatIndexAndSelectsNothingWhenNoOptionReadsAsIt(float keep, string index)
    {
        // Built in code and not parsed from text, as JSON has no number literal for NaN.
        var step = new ProgramBlock();
        step.Actions.Add(BlockActionKind.ChaseTarget, new KeepTagParameters { Keep = keep, Tag = TagChoice.Wall });

        string text = StepFieldDescriptor.Describe(step, StepSlot.Action(BlockActionKind.ChaseTarget), 0, Grid);

        // The closing brace after the index makes the match cover the whole number and shows that
        // index is the body's last key.
        Assert.Contains("""{"flag":"keep","cellType":0,"cellNames":["0","1","2","3","4","5","6","7","8","9"],"label":"Distance to keep","index":""" + index + "}", text);
        Assert.Contains("""{"flag":"tag","texts":["Bot","Bomb","Wall"],"images":["Tags/Bot","Tags/Bomb","Tags/Wall"],"cellType":1,"cellNames":[0,1,2],"label":"Follow","index":2}""", text);
    }

    /// <summary>
    /// A single choice without a matching option gets index -1, while a multiple choice leaves the
    /// value out and keeps the rest: offs [12,4,-1] gives "4" and levers [3,42,3] gives "3,3".
    /// Blocks must also be of the record's type. For action 7, "0" is on the grid but is a power
    /// block, so of "9", "2" and "0" just motor "2" is selected, at index 0.
    /// </summary>
    [Theory]
    [InlineData('a', 0, """{"energy":25,"tag":7}""", "choice:tag[2]=-1 | choice:energy[10]=-1 | title | multi:blocks[2]=")]
    [InlineData('a', 13, """{"maxDistance":-3}""", "choice:maxDistance[10]=-1 | title | multi:blocks[1]=")]
    [InlineData('a', 2, """{"offs":[12,4,-1],"ins":[10]}""", "multi:offs[10]=4 | multi:ins[10]= | title | multi:blocks[3]=")]
    [InlineData('c', 5, """{"levers":[3,42,3]}""", "multi:levers[10]=3,3 | title | multi:blocks[3]=")]
    [InlineData('c', 0, """{"tags":[5,1]}""", "multi:tags[3]=1 | title | multi:blocks[3]=")]
    [InlineData('a', 7, """{"blocks":["9","2","0"]}""", "title | multi:blocks[1]=0")]
    [InlineData('c', 1, """{"blocks":["2","4","x"]}""", "title | multi:blocks[3]=1")]
    public void ValuesAndBlockIdsThatNoOptionStandsForAreLeftUnselected(char family, int kind, string record, string expectedRows)
    {
        var rows = Describe(Step(family, kind, record), Slot(family, kind))[ParameterKeys.RowsKey]!.AsArray();
        Assert.Equal(expectedRows, Summary(rows));
    }

    [Fact]
    public void GridWithoutBlocksOfTheRecordsTypeOffersNoneAndSelectsNone()
    {
        var step = Step('a', 3, """{"blocks":["2"]}""");
        // The lookup returns an empty list for whatever type is asked. The stored "2" then has no
        // option, and both lists must still be written as [] and not left out.
        string text = StepFieldDescriptor.Describe(step, StepSlot.Action(BlockActionKind.MoveDown), 0, _ => []);
        Assert.EndsWith("""{"cell":"multi","body":{"flag":"blocks","cellNames":[],"label":"Blocks","indexs":[]}}],"position":0}""", text);
    }

    [Theory]
    [InlineData(BlockSlotMode.Actions, 20)]
    [InlineData(BlockSlotMode.Conditions, 6)]
    public void KindOutsideItsEnumGivesTheEmptyTitleAndTheBlockRowOnly(BlockSlotMode mode, int kind)
    {
        var step = new ProgramBlock();
        var slot = mode == BlockSlotMode.Actions
            ? StepSlot.Action((BlockActionKind)kind)
            : StepSlot.Condition((BlockConditionKind)kind);
        // The record is stored under the unknown kind so that the lookup succeeds; without it
        // Describe would fail with KeyNotFoundException before reaching the title.
        if (mode == BlockSlotMode.Actions) step.Actions.Add((BlockActionKind)kind, new PlainParameters());
        else step.Conditions.Add((BlockConditionKind)kind, new PlainParameters());

        var rows = Describe(step, slot)[ParameterKeys.RowsKey]!.AsArray();

        // Two block options mean the power blocks 0 and 3, the type a fresh PlainParameters stands
        // for here.
        Assert.Equal("title | multi:blocks[2]=", Summary(rows));
        // The two spaces are intended: the empty name sits between "Action: " and the bracket that
        // encloses the empty description.
        string expectedTitle = mode == BlockSlotMode.Actions ? "Action:  ()" : "Condition:  ()";
        Assert.Equal(expectedTitle, (string?)rows[0]![ParameterKeys.TitleKey]);
    }

    /// <summary>
    /// Pairs each fault with the exception it must raise; the names are turned into slots in the
    /// test below.
    /// </summary>
    public static TheoryData<string, Type> Failures => new()
    {
        { "mode none", typeof(InvalidOperationException) },
        { "mode 3", typeof(InvalidOperationException) },
        { "kind missing", typeof(KeyNotFoundException) },
        { "wrong record class", typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void DescriptionFailsWithoutARecordOfTheKindsClass(string fault, Type error)
    {
        var step = new ProgramBlock();
        // PlaceObject normally holds an EnergyTagParams, so this plain record is the wrong class
        // for its kind and serves the last case.
        step.Actions.Add(BlockActionKind.PlaceObject, new PlainParameters());
        step.Conditions.Add(BlockConditionKind.TargetInReach, ProgramBlock.ParseConditionParameters(BlockConditionKind.TargetInReach, "{}")!);
        // The two bad modes name kinds that the step does hold, so the mode alone can cause the
        // failure. LeversOn is valid but not stored, which makes the lookup fail.
        var slot = fault switch
        {
            "mode none" => new StepSlot(BlockSlotMode.None, BlockConditionKind.TargetInReach, BlockActionKind.PlaceObject),
            "mode 3" => new StepSlot((BlockSlotMode)3, BlockConditionKind.TargetInReach, BlockActionKind.PlaceObject),
            "kind missing" => StepSlot.Condition(BlockConditionKind.LeversOn),
            _ => StepSlot.Action(BlockActionKind.PlaceObject),
        };
        // Assert.Throws wants exactly this type, so a derived or more general exception would fail
        // the case too.
        Assert.Throws(error, () => StepFieldDescriptor.Describe(step, slot, 0, Grid));
    }
}
