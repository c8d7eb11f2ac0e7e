/*
 * Checks what a click on an option of an inspector row does to the row's data, to the list and to
 * the receiver. A test fills the rig's adapter with row specs, sets an opener as receiver and
 * steps the host before ClickOption(row, option) goes through the live cells. The outcome is then
 * read from three places: the spec object itself, the list's Changed event and the opener's
 * replies. Picks that resolve to no named option must leave all of them untouched.
 */
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

public class InspectorListCellTests
{
    /// <summary>
    /// Only the choice kinds use chosen: single reads chosen[0], so it needs at least one element,
    /// while multi copies the array into a list of its own that the pick can edit.
    /// </summary>
    private static InspectorCellSpec Row(string kind, string flag, int[] chosen) => kind switch
    {
        "single" => new ChoiceCellSpec { Flag = flag, CellNames = ["A", "B", "C"], Index = chosen[0] },
        "multi" => new MultiChoiceCellSpec { Flag = flag, CellNames = ["A", "B", "C"], Indexs = chosen.ToList() },
        "image" => new ImageCellSpec { Flag = flag, CellNames = ["A", "B", "C"] },
        "toggle" => new ToggleCellSpec { Flag = flag, CellNames = ["A", "B", "C"] },
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Image and toggle rows hold no choice and give an empty array, which is why their cases
    /// expect an empty after value.
    /// </summary>
    private static int[] Chosen(InspectorCellSpec row) => row switch
    {
        ChoiceCellSpec c => [c.Index],
        MultiChoiceCellSpec m => m.Indexs!.ToArray(),
        _ => [],
    };

    /// <summary>
    /// A multi pick toggles its option and keeps pick order: [2] with 0 picked becomes [2, 0] and
    /// sends C, A; picking 2 again leaves [0]. Unpicking the last option is refused under flag f
    /// but allowed under the two lever keys, which then send an empty array. An index of -1 stays
    /// in the row yet adds no name to the message.
    /// </summary>
    [Theory]
    [InlineData("single", "f", new[] { 0 }, 2, new[] { 2 }, "{\"f\":\"C\"}")]
    [InlineData("single", "f", new[] { 1 }, 1, new[] { 1 }, "{\"f\":\"B\"}")]
    [InlineData("multi", "f", new[] { 2 }, 0, new[] { 2, 0 }, "{\"f\":[\"C\",\"A\"]}")]
    [InlineData("multi", "f", new[] { 2, 0 }, 2, new[] { 0 }, "{\"f\":[\"A\"]}")]
    [InlineData("multi", "f", new[] { 2, 0 }, 1, new[] { 2, 0, 1 }, "{\"f\":[\"C\",\"A\",\"B\"]}")]
    [InlineData("multi", "f", new[] { 1 }, 1, new[] { 1 }, "{\"f\":[\"B\"]}")]
    [InlineData("multi", WidgetKeys.SwitchOffLeversKey, new[] { 1 }, 1, new int[0], "{\"offs\":[]}")]
    [InlineData("multi", WidgetKeys.SwitchOnLeversKey, new[] { 1 }, 1, new int[0], "{\"ins\":[]}")]
    [InlineData("multi", "f", new int[0], 2, new[] { 2 }, "{\"f\":[\"C\"]}")]
    [InlineData("multi", "f", new[] { -1 }, 0, new[] { -1, 0 }, "{\"f\":[\"A\"]}")]
    [InlineData("image", "f", new int[0], 1, new int[0], "{\"" + WidgetKeys.OperateRowKey + "\":\"" + WidgetKeys.OperateRowValue + "\"}")]
    [InlineData("image", null, new int[0], 0, new int[0], "{\"" + WidgetKeys.OperateRowKey + "\":\"" + WidgetKeys.OperateRowValue + "\"}")]
    [InlineData("toggle", "f", new int[0], 1, new int[0], null)]
    public void APickUpdatesTheRowRedrawsTheListAndSendsTheFieldsValue(string kind, string? flag, int[] before, int option, int[] after, string? message)
    {
        using var rig = new InspectorRig();
        var opener = rig.Opener("Editor", 20);
        var row = Row(kind, flag!, before);
        if (flag == null) row.Flag = null;
        // The row under test sits at index 1 behind a neighbour whose Index must still be 0 at the
        // end, so a pick that reaches the wrong row is noticed.
        rig.Adapter.Items.ResetItems([new ChoiceCellSpec { Flag = "other", CellNames = ["x", "y", "z"] }, row]);
        rig.Adapter.Receiver = opener.OwnElement;
        rig.Fx.Host.Step();
        int changes = 0;
        // Subscribed after the fill and the first step, so only changes raised by the pick are
        // counted.
        rig.Adapter.Items.Changed += () => changes++;

        rig.ClickOption(1, option);

        Assert.Equal(after, Chosen(row));
        Assert.Equal(message == null ? [] : new[] { message }, opener.Replies);
        bool choiceKind = kind is "single" or "multi";
        // Choice rows raise exactly one change even when the pick alters nothing, as in the single
        // case that goes from 1 to 1.
        Assert.Equal(choiceKind ? 1 : 0, changes);
        Assert.Equal(0, ((ChoiceCellSpec)rig.Adapter.Items[0]).Index);
        Assert.Empty(rig.Fx.Problems());
    }

    [Theory]
    [InlineData("x\",\"kind\":2")]
    [InlineData("two words")]
    [InlineData("line\nbreak")]
    public void TheFieldKeyAndOptionNamesStayTexts(string text)
    {
        using var rig = new InspectorRig();
        var opener = rig.Opener("Editor", 20);
        // Options 0 and 2 share one text and 0 is already chosen, so picking 2 must send that text
        // twice: choices go by index, not by name.
        rig.Adapter.Items.ResetItems([new MultiChoiceCellSpec { Flag = text, CellNames = [text, "b", text], Indexs = [0] }]);
        rig.Adapter.Receiver = opener.OwnElement;
        rig.Fx.Host.Step();
        rig.ClickOption(0, 2);
        var reply = Assert.Single(opener.Replies);
        Assert.True(MessageForm.IsCompact(reply), reply);
        using var doc = System.Text.Json.JsonDocument.Parse(reply);
        var member = Assert.Single(doc.RootElement.EnumerateObject());
        Assert.Equal(text, member.Name);
        Assert.Equal([text, text], member.Value.EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void AnOptionBeyondTheRowsNamesOrARowOutOfViewHasNoEffect()
    {
        using var rig = new InspectorRig(options: 3);
        var opener = rig.Opener("Editor", 20);
        // The cells offer three options, but this row names one and the next has no names at all,
        // so both clicks below land on an option without a name.
        var short_ = new ChoiceCellSpec { Flag = "f", CellNames = ["only"], Index = 0 };
        var unnamed = new MultiChoiceCellSpec { Flag = "g", CellNames = null, Indexs = [0] };
        rig.Adapter.Items.ResetItems([short_, unnamed]);
        rig.Adapter.Receiver = opener.OwnElement;
        rig.Fx.Host.Step();
        rig.ClickOption(0, 2);
        rig.ClickOption(1, 0);
        Assert.Equal(0, short_.Index);
        Assert.Equal([0], unnamed.Indexs);

        // A cell whose row is not shown by the list (the template itself) finds no row.
        var cell = rig.Adapter.CellTemplate!.Find("Option0")!.GetTrait<InspectorListCell>()!;
        Assert.Null(cell.DescribeJson());
        Assert.Empty(opener.Replies);
        Assert.Empty(rig.Fx.Problems());
    }
}
