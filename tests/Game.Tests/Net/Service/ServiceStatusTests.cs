/*
 * Checks ServiceStatus, which pairs a code with a message, and the ServiceException forms built on
 * it. A status decides success by its code, is read from an error body, and has a text form that
 * becomes the exception's message. Both the code and the message may be absent, and the tests fix
 * what each operation does then.
 */
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceStatusTests
{
    /// <summary>
    /// Only the upper limit counts: negative codes, down to the smallest int, are successes, and
    /// the message plays no part.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(299, true)]
    [InlineData(int.MinValue, true)]
    [InlineData(300, false)]
    [InlineData(404, false)]
    [InlineData(int.MaxValue, false)]
    public void ACodeBelow300IsASuccess(int code, bool success) =>
        Assert.Equal(success, new ServiceStatus(code, "ignored").IsSuccess());

    /// <summary>
    /// An absent code is not taken as 0, which would count as success; the test throws instead.
    /// </summary>
    [Fact]
    public void AStatusWithoutACodeCannotBeTested() =>
        Assert.Throws<InvalidOperationException>(() => new ServiceStatus().IsSuccess());

    /// <summary>
    /// The message key wins over error unless it is missing or null; an empty message still wins.
    /// The code is kept as read, so 7 stays 7 here, and it is the reply parser that swaps a success
    /// code for the transport's.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":404,\"message\":\"gone\",\"error\":\"other\"}", 404, "gone")]
    [InlineData("{\"error\":\"other\"}", null, "other")]
    [InlineData("{\"message\":null,\"error\":\"other\"}", null, "other")]
    [InlineData("{\"message\":\"\",\"error\":\"other\"}", null, "")]
    [InlineData("{\"code\":7}", 7, null)]
    [InlineData("{}", null, null)]
    public void AStatusIsReadFromAnErrorBody(string body, int? code, string? message)
    {
        var status = Json.Read<ServiceStatus>(body);
        Assert.Equal(code, status.GetCode()?.GetValue());
        Assert.Equal(message, status.GetMessage());
    }

    /// <summary>
    /// A null and an empty message look alike in the text form but not in JSON, where null drops
    /// the key and an empty message is written.
    /// </summary>
    [Theory]
    [InlineData(404, "gone", "gone (code 404)", "{\"code\":404,\"message\":\"gone\"}")]
    [InlineData(404, null, " (code 404)", "{\"code\":404}")]
    [InlineData(-3, "", " (code -3)", "{\"code\":-3,\"message\":\"\"}")]
    public void AStatusShowsItsMessageThenItsCode(int code, string? message, string text, string json)
    {
        var status = new ServiceStatus(code, message);
        Assert.Equal(text, status.ToString());
        Assert.Equal(json, Json.Fields(status));
        Assert.Equal(json, Json.Fields(status, all: true));
    }

    /// <summary>
    /// Unlike IsSuccess, the text form accepts a missing code and leaves its place empty, so a
    /// status can be shown in an error message whatever it lacks.
    /// </summary>
    [Fact]
    public void AStatusWithoutCodeOrMessageShowsOnlyTheBrackets()
    {
        var status = new ServiceStatus();
        Assert.Equal(" (code )", status.ToString());
        Assert.Equal("{}", Json.Body(status));
    }

    [Fact]
    public void AnExceptionFromAStatusCarriesItAndItsTextForm()
    {
        var status = new ServiceStatus(404, "gone");
        var error = new ServiceException(status);
        Assert.Same(status, error.GetStatus());
        Assert.Equal("gone (code 404)", error.Message);
        Assert.Null(error.InnerException);

        // The message is fixed when the error is made.
        status.SetMessage("changed");
        Assert.Equal("gone (code 404)", error.Message);
    }

    /// <summary>
    /// GetStatus is null for these forms, so code that catches a ServiceException must check it
    /// before asking for a code. With an inner exception alone, the message is taken over from it.
    /// </summary>
    [Theory]
    [InlineData("message")]
    [InlineData("message, inner")]
    [InlineData("inner")]
    public void TheOtherExceptionFormsCarryNoStatus(string form)
    {
        var inner = new FormatException("bad text");
        var error = form switch
        {
            "message" => new ServiceException("failed"),
            "message, inner" => new ServiceException("failed", inner),
            _ => new ServiceException(inner),
        };
        Assert.Null(error.GetStatus());
        Assert.Equal(form == "inner" ? "bad text" : "failed", error.Message);
        Assert.Same(form == "message" ? null : inner, error.InnerException);
    }

    /// <summary>
    /// The message joins the status code and the inner message, so a log line shows both the 502
    /// and the offending character without unwrapping the exception.
    /// </summary>
    [Fact]
    public void AnExceptionOfAnUnreadableReplyNamesTheStatusAndTheReadingError()
    {
        var status = new ServiceStatus(502, null);
        var inner = new FormatException("unexpected character '<'");
        var error = new ServiceException(status, inner);
        Assert.Same(status, error.GetStatus());
        Assert.Same(inner, error.InnerException);
        Assert.Equal("service reply could not be read (code 502): unexpected character '<'", error.Message);
    }

    /// <summary>
    /// The cast picks the overload, since a bare null would fit the string and exception
    /// constructors as well.
    /// </summary>
    [Fact]
    public void AnExceptionNeedsTheStatusItIsMadeFrom() =>
        Assert.Throws<ArgumentNullException>(() => new ServiceException((ServiceStatus)null!));
}
