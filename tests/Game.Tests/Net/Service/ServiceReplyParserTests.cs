/*
 * Checks how ServiceReplyParser turns a transport status and a reply text into a typed result or a
 * ServiceException. The Parse helpers build a parser, feed it one text and hand it back, so tests
 * look at GetResult and GetError afterwards. The status code picks the branch: below 300 the body
 * is read as the requested type, from 300 up as an error report. A body that cannot be read on
 * either branch ends as a ServiceException that wraps the cause and carries the transport's
 * status.
 */
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceReplyParserTests
{
    /// <summary>
    /// Outcomes are read from the returned parser, so Parse itself must not let a reading error
    /// escape; if it did, the malformed cases would fail here before their assertions.
    /// </summary>
    private static ServiceReplyParser<T> Parse<T>(ServiceStatus status, string? text)
    {
        var parser = new ServiceReplyParser<T>(status);
        parser.Parse(text);
        return parser;
    }

    private static ServiceReplyParser<T> Parse<T>(int code, string? text) => Parse<T>(new ServiceStatus(code, null), text);

    [Fact]
    public void AnEmptyObjectGivesARecordWithEveryFieldAbsent()
    {
        var parser = Parse<GameScore>(200, "{}");
        var score = Assert.IsType<GameScore>(parser.GetResult());
        Assert.Null(score.Note);
        Assert.Null(score.ObjectId);
        Assert.Null(parser.GetError());
    }

    /// <summary>
    /// The text null is valid JSON, so a success code with it gives no result and no error. A null
    /// result alone therefore does not prove failure; GetError has to be looked at too.
    /// </summary>
    [Fact]
    public void AJsonNullSuccessGivesNeitherResultNorError()
    {
        var parser = Parse<GameScore>(200, "null");
        Assert.Null(parser.GetResult());
        Assert.Null(parser.GetError());
    }

    [Fact]
    public void ABatchReplyGivesOneMapPerElementInOrder()
    {
        var parser = Parse<List<IDictionary<string, object?>>>(200, "[{\"ok\":1},{\"error\":\"x\"},{}]");
        var maps = parser.GetResult()!;
        Assert.Equal(3, maps.Count);
        // The untyped map holds the JSON number 1 as a long, hence 1L.
        Assert.Equal(1L, maps[0]["ok"]);
        Assert.Equal("x", maps[1]["error"]);
        Assert.Empty(maps[2]);
        Assert.Null(parser.GetError());
    }

    /// <summary>
    /// 299 is the last code on the result branch and 300, tested below, the first on the error
    /// branch. There is no lower limit, so 0 is a success as well.
    /// </summary>
    [Theory]
    [InlineData(299)]
    [InlineData(201)]
    [InlineData(0)]
    public void EveryCodeBelow300IsReadAsAResult(int code)
    {
        // A body that describes an error is still the result when the status says success.
        var parser = Parse<ServiceTextReply>(code, "{\"code\":500,\"result\":\"fine\"}");
        Assert.Equal("fine", parser.GetResult()!.GetResultText());
        Assert.Null(parser.GetError());
    }

    /// <summary>
    /// With 500 and a body code of 7, 7 is below 300, so the new status keeps 500 and takes the
    /// text "boom"; a body code of 503 replaces 500. A body without a code gives the transport's
    /// own status, and its message is dropped: {"message":"gone"} ends with a null message.
    /// </summary>
    [Theory]
    // status, body, code and message of the carried status, whether it is the transport's own; a code that
    // reports success never stands for an error: the transport's code does
    [InlineData(404, "{\"code\":101,\"message\":\"gone\"}", 404, "gone", false)]
    [InlineData(500, "{\"code\":7,\"error\":\"boom\"}", 500, "boom", false)]
    [InlineData(300, "{\"code\":0}", 300, null, false)]
    [InlineData(500, "{\"code\":503,\"message\":\"busy\"}", 503, "busy", false)]
    [InlineData(404, "{\"message\":\"gone\"}", 404, null, true)]
    [InlineData(300, "{}", 300, null, true)]
    [InlineData(404, "null", 404, null, true)]
    public void AnErrorReplyGivesAnErrorCarryingAStatus(int code, string body, int carriedCode, string? message, bool transportStatus)
    {
        var status = new ServiceStatus(code, null);
        var parser = Parse<GameScore>(status, body);

        Assert.Null(parser.GetResult());
        var error = parser.GetError()!;
        var carried = error.GetStatus()!;
        // The code alone cannot tell the two cases apart: for 300, both {"code":0} and {} end in
        // code 300, but only the second reuses the transport's object.
        Assert.Equal(transportStatus, ReferenceEquals(status, carried));
        Assert.Equal(carriedCode, carried.GetCode()!.GetValue());
        Assert.Equal(message, carried.GetMessage());
        Assert.Equal(carried.ToString(), error.Message);
        Assert.Null(error.InnerException);
    }

    [Fact]
    public void AnErrorReplyIsAnErrorEvenWhenItsBodyWouldMakeAValidResult()
    {
        var parser = Parse<ServiceTextReply>(401, "{\"result\":\"fine\"}");
        Assert.Null(parser.GetResult());
        Assert.Equal(401, parser.GetError()!.GetStatus()!.GetCode()!.GetValue());
    }

    /// <summary>
    /// Theory data can hold a type's name but not choose a type argument at compile time, so this
    /// switch does the mapping. Only the error is returned, as the closed parser types differ; an
    /// unknown name throws, so a misspelt row fails.
    /// </summary>
    private static ServiceException? ParseAs(string type, ServiceStatus status, string? text) => type switch
    {
        "record" => Parse<GameScore>(status, text).GetError(),
        "list" => Parse<List<IDictionary<string, object?>>>(status, text).GetError(),
        "requestId" => Parse<ServiceIntReply>(status, text).GetError(),
        "found" => Parse<ServiceListReply<GameScore>>(status, text).GetError(),
        "function" => Parse<ServiceTypedReply<GameScore>>(status, text).GetError(),
        "functionList" => Parse<ServiceTypedReply<List<int>>>(status, text).GetError(),
        _ => throw new ArgumentException(type),
    };

    /// <summary>
    /// Text that is not JSON gives a FormatException, JSON of the wrong kind an
    /// InvalidCastException, and a number outside int an OverflowException, as 3000000000 exceeds
    /// 2147483647. A function reply's result is a string that holds JSON of its own, so "not json"
    /// fails in the second reading, while a plain object there is already the wrong kind. Rows with
    /// codes from 300 up fail while the error body is read, whatever the reply type.
    /// </summary>
    public static TheoryData<int, string, string, Type> Malformed => new()
    {
        // status, reply text, reply type, kind of reading error inside the service error
        { 200, "", "record", typeof(FormatException) },
        { 200, "   ", "list", typeof(FormatException) },
        { 200, "<html><body>Bad gateway</body></html>", "record", typeof(FormatException) },
        { 200, "{\"note\":\"cut", "record", typeof(FormatException) },
        { 200, "[]", "record", typeof(InvalidCastException) },
        { 200, "\"text\"", "record", typeof(InvalidCastException) },
        { 200, "12", "record", typeof(InvalidCastException) },
        { 200, "{}", "list", typeof(InvalidCastException) },
        { 200, "[1]", "list", typeof(InvalidCastException) },
        { 200, "{\"id\":5}", "record", typeof(InvalidCastException) },
        { 200, "{\"requestId\":3000000000}", "requestId", typeof(OverflowException) },
        { 200, "{\"requestId\":1e300}", "requestId", typeof(OverflowException) },
        { 200, "{\"results\":[{\"note\":\"a\"},7]}", "found", typeof(InvalidCastException) },
        { 200, "{\"result\":\"not json\"}", "function", typeof(FormatException) },
        { 200, "{\"result\":{\"note\":\"a\"}}", "function", typeof(InvalidCastException) },
        { 200, "{\"result\":\"{\\\"fault\\\":true}\"}", "functionList", typeof(InvalidCastException) },
        { 404, "<html><body>Not found</body></html>", "record", typeof(FormatException) },
        { 502, "", "record", typeof(FormatException) },
        { 404, "[1,2]", "record", typeof(InvalidCastException) },
        { 500, "\"oops\"", "list", typeof(InvalidCastException) },
        { 404, "{\"code\":1e12}", "record", typeof(OverflowException) },
        { 404, "{\"code\":404,\"message\":5}", "record", typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AReplyThatCannotBeReadBecomesAServiceError(int code, string text, string type, Type cause)
    {
        var status = new ServiceStatus(code, null);

        var error = ParseAs(type, status, text);

        Assert.NotNull(error);
        // The body yielded no usable status, so the error must carry the very object the parser
        // was given.
        Assert.Same(status, error.GetStatus());
        Assert.IsType(cause, error.InnerException);
        Assert.StartsWith("service reply could not be read (code " + code + "): ", error.Message);
        Assert.EndsWith(error.InnerException!.Message, error.Message);
    }

    /// <summary>
    /// The text is a well-formed object and fails only at the value of note, so this holds that a
    /// partly read record is not handed out.
    /// </summary>
    [Fact]
    public void AReplyThatCannotBeReadLeavesNoResult()
    {
        var parser = new ServiceReplyParser<GameScore>(new ServiceStatus(200, null));
        parser.Parse("{\"note\":5}");
        Assert.Null(parser.GetResult());
        Assert.NotNull(parser.GetError());
    }

    /// <summary>
    /// Without a code the parser cannot choose a branch, even though the body is readable. The
    /// InvalidOperationException from testing the status is wrapped like a reading error.
    /// </summary>
    [Fact]
    public void ATransportStatusWithoutACodeBecomesAServiceError()
    {
        var status = new ServiceStatus();
        var parser = Parse<GameScore>(status, "{}");
        Assert.Same(status, parser.GetError()!.GetStatus());
        Assert.IsType<InvalidOperationException>(parser.GetError()!.InnerException);
    }

    /// <summary>
    /// Errors sit on two levels: the transport succeeded, so the parser reports none, and the
    /// failure shows only on the reply's own GetError. Callers must check both. The inner report
    /// has no code, which leaves the brackets as "(code )".
    /// </summary>
    [Fact]
    public void AFunctionErrorArrivesInsideASuccessfulReply()
    {
        var parser = Parse<ServiceTypedReply<GameScore>>(200, "{\"result\":\"{\\\"fault\\\":true,\\\"error\\\":\\\"boom\\\"}\"}");
        Assert.Null(parser.GetError());
        var reply = parser.GetResult()!;
        Assert.Null(reply.GetResult());
        Assert.Equal("cloud function reported an error: boom (code )", reply.GetError()!.Message);
    }

    [Fact]
    public void AParserNeedsAStatus() =>
        Assert.Throws<ArgumentNullException>(() => new ServiceReplyParser<GameScore>(null!));
}
