/*
 * Runs escaped UTF-16 halves through the game's JSON readers and checks how each one fails. A
 * label in every row selects the reader, and the switch holds the exception type expected from it.
 * Readers that throw meet again at one shared check of the message, while the widget reader
 * reports failure by its return value and leaves early. A second test makes sure that complete
 * pairs still read normally.
 */
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Model;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Model;

/// <summary>
/// JSON whose escapes stand for half of a UTF-16 pair ("\ud800") parses, but its string cannot be read. Every reader
/// of the game refuses such text with the error it documents for bad input.
/// </summary>
public class UnpairedSurrogateTests
{
    [Theory]
    [InlineData("parameters", """{"blocks":["\ud800"]}""")]
    [InlineData("parameters", """{"blocks\udc00":[]}""")]
    [InlineData("action parameters", """{"blocks":["a\ud800b"],"energy":1,"tag":0}""")]
    [InlineData("program", """{"steps":[{"conditions":[{"kind":0,"parameters":{"blocks":["\ud800"]}}],"actions":[]}]}""")]
    [InlineData("program", """{"steps\ud800":[]}""")]
    [InlineData("layout", """{"blocks":[{"id":"\udfff","type":0,"row":3,"column":3}]}""")]
    [InlineData("layout", """{"blocks":[{"id":"0","type":0,"row":3,"column":3,"note\ud800":1}]}""")]
    [InlineData("library", """{"items":[{"name":"Scout\ud800"}]}""")]
    [InlineData("library", """{"items":[{"name":"Scout","icon\ud800":"x"}]}""")]
    [InlineData("answer", """{"blocks":["\ud800"]}""")]
    [InlineData("answer", """{"\ud800":"1"}""")]
    [InlineData("message", """{"command":"\ud800"}""")]
    public void AnEscapedLoneSurrogateIsRefusedWithTheReadersOwnError(string reader, string text)
    {
        Exception error;
        switch (reader)
        {
            case "parameters":
                error = Assert.ThrowsAny<JsonException>(() => ProgramBlock.ParseConditionParameters(BlockConditionKind.TargetInReach, text));
                break;
            case "action parameters":
                error = Assert.ThrowsAny<JsonException>(() => ProgramBlock.ParseActionParameters(BlockActionKind.PlaceObject, text));
                break;
            case "program":
                error = Assert.Throws<ProgramDocumentException>(() => ProgramDocument.Read(text, new SharedRandom(1)));
                break;
            case "layout":
                error = Assert.Throws<InvalidDataException>(() => LayoutFile.Read(text, 7, "Items/Rover.layout.json"));
                // The third argument of LayoutFile.Read must come back in the message, so that a
                // bad layout can be traced to its source.
                Assert.Contains("Items/Rover.layout.json", error.Message);
                break;
            case "library":
                error = Assert.ThrowsAny<JsonException>(() => LibraryIndex.ReadItemNames(text));
                break;
            case "answer":
                error = Assert.ThrowsAny<JsonException>(() => StepFieldEdits.ParseAnswer(text).Dispose());
                break;
            // Takes the "message" rows, and would also take a misspelt label. TryParseObject
            // returns false instead of throwing, so there is no error text to check and the method
            // returns here.
            default:
                Assert.False(WidgetJson.TryParseObject(text, out _));
                return;
        }
        // ThrowsAny<JsonException> alone would also pass for an unrelated syntax error; the
        // wording proves the text was refused for the half pair.
        Assert.Contains("unpaired surrogate", error.Message);
    }

    /// <summary>
    /// The halves d83d and de80 combine into the single character U+1F680, so a check that refused
    /// every surrogate escape would fail here.
    /// </summary>
    [Fact]
    public void APairedSurrogateEscapeIsAnOrdinaryCharacter()
    {
        var names = LibraryIndex.ReadItemNames("""{"items":[{"name":"Rover \ud83d\ude80","kind":0,"value":0,"icon":null}]}""");
        Assert.Equal(["Rover \U0001F680"], names);
        // A null source name is allowed when the text is good.
        var layout = LayoutFile.Read("""{"blocks":[{"id":"\ud83d\ude80","type":0,"row":3,"column":3}]}""", 7, null);
        Assert.Equal("\U0001F680", layout[0].Block.Id);
    }
}
