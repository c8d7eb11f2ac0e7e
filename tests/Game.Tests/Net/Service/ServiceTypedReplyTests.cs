/*
 * Checks how a service reply is read when its result key holds JSON as text. The outer object is
 * parsed first, then the text inside it is decoded, and the decoded value is either converted to
 * the type argument or kept as an error. Reply builds this doubly encoded input from plain inner
 * JSON, while the failure cases spell out the outer object so that they can also hold results that
 * are not text.
 */
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceTypedReplyTests
{
    /// <summary>A reply object whose result key holds the JSON text of <paramref name="result"/>.</summary>
    private static string Reply(string result) => "{\"result\":" + Json.Body(result) + "}";

    /// <summary>
    /// The message has two forms. Without a message text it is built from error and code, and
    /// missing ones leave gaps, hence the double space and "(code )" for a bare fault; with a
    /// message text, that text alone follows the prefix.
    /// </summary>
    public static TheoryData<string, string?, string?> RecordResults => new()
    {
        // reply object, note of the result (null: no result), error message (null: none)
        { "{}", null, null },
        { "{\"result\":null}", null, null },
        { Reply("null"), null, null },
        { Reply("{\"note\":\"n\"}"), "n", null },
        // An error report: the presence key marks it; the flag, whatever its value, confirms it.
        { Reply("{\"fault\":true}"), null, "cloud function reported an error:  (code )" },
        { Reply("{\"fault\":1,\"error\":\"boom\",\"code\":141}"), null, "cloud function reported an error: boom (code 141)" },
        { Reply("{\"fault\":1,\"message\":\"m\",\"flag\":false}"), null, "cloud function reported an error: m" },
        { Reply("{\"fault\":1,\"message\":\"m\",\"flag\":true,\"note\":\"n\"}"), null, "cloud function reported an error: m" },
        // A message text without a flag is no error report: the map is the result.
        { Reply("{\"fault\":1,\"message\":\"m\",\"note\":\"n\"}"), "n", null },
        { Reply("{\"message\":\"m\",\"flag\":true,\"note\":\"n\"}"), "n", null },
    };

    [Theory]
    [MemberData(nameof(RecordResults))]
    public void ARecordResultOrTheFunctionErrorIsRead(string reply, string? note, string? error)
    {
        var typed = Json.Read<ServiceTypedReply<GameScore>>(reply);
        // A null expectation here means that GetError must return nothing. This is what tells an
        // error row from an empty result, since both have a null note.
        Assert.Equal(error, typed.GetError()?.Message);
        Assert.Null(typed.GetError()?.GetStatus());
        if (note is null)
            Assert.Null(typed.GetResult());
        else
            Assert.Equal(note, typed.GetResult()!.Note);
    }

    [Fact]
    public void AListResultIsConvertedAndNeverTakenForAnError()
    {
        var typed = Json.Read<ServiceTypedReply<List<int>>>(Reply("[1,2,3]"));
        Assert.Equal(new[] { 1, 2, 3 }, typed.GetResult());
        Assert.Null(typed.GetError());

        // A map cannot become a list, so the same text that yields an error for a record type
        // fails the read here.
        Assert.Throws<InvalidCastException>(() => Json.Read<ServiceTypedReply<List<int>>>(Reply("{\"fault\":true}")));
    }

    [Fact]
    public void AnUntypedResultIsTheDecodedValueItself()
    {
        // With object as the type argument a whole number stays a long; only a typed target, such
        // as the list of int above, narrows it.
        Assert.Equal(5L, Json.Read<ServiceTypedReply<object>>(Reply("5")).GetResult());
        var map = Assert.IsAssignableFrom<IDictionary<string, object?>>(Json.Read<ServiceTypedReply<object>>(Reply("{\"a\":\"b\"}")).GetResult());
        Assert.Equal("b", map["a"]);
        Assert.Equal("text", Json.Read<ServiceTypedReply<string>>(Reply("\"text\"")).GetResult());
    }

    /// <summary>
    /// The first three results are not text at all. "{" is text but incomplete JSON, hence the
    /// different exception; "5" decodes to a number where a map is needed; the last has a number as
    /// its message and fails even without a flag.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":{\"note\":\"n\"}}", typeof(InvalidCastException))]
    [InlineData("{\"result\":[1]}", typeof(InvalidCastException))]
    [InlineData("{\"result\":5}", typeof(InvalidCastException))]
    [InlineData("{\"result\":\"{\"}", typeof(FormatException))]
    [InlineData("{\"result\":\"5\"}", typeof(InvalidCastException))]
    [InlineData("{\"result\":\"{\\\"fault\\\":1,\\\"message\\\":7}\"}", typeof(InvalidCastException))]
    public void AResultThatCannotBeConvertedFailsTheRead(string reply, Type failure)
    {
        // The object is created first and filled through ReadFields, so it is still at hand after
        // the exception to show that neither a result nor an error was left in it.
        var typed = new ServiceTypedReply<GameScore>();
        var error = Record.Exception(() => typed.ReadFields(Json.Reader(reply)));
        Assert.IsType(failure, error);
        Assert.Null(typed.GetResult());
        Assert.Null(typed.GetError());
    }

    [Fact]
    public void TheJsonFormShowsTheResultNestedAndNeverTheError()
    {
        var typed = new ServiceTypedReply<GameScore>();
        typed.SetResult(new GameScore { Note = "n" });
        // The result is written as a nested object, not as text, so this output is not a form that
        // the read accepts: the first failure row above has the same JSON.
        Assert.Equal("{\"result\":{\"note\":\"n\"}}", Json.Body(typed));

        var failed = Json.Read<ServiceTypedReply<GameScore>>(Reply("{\"fault\":true}"));
        Assert.Equal("{}", Json.Body(failed));
        Assert.Equal("{}", Json.Full(failed));
    }
}
