using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gridbots.Game.Net.Game;

namespace Gridbots.Server.Hosting;

/// <summary>Writes reply bodies: compact JSON, text outside ASCII as UTF-8.</summary>
public static class JsonReply
{
    private static readonly JsonWriterOptions _options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public const string ContentType = "application/json; charset=utf-8";

    /// <summary>A reply built by <paramref name="write"/>.</summary>
    public static string Build(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, _options)) write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static IResult Ok(string json) => Results.Text(json, ContentType, Encoding.UTF8, StatusCodes.Status200OK);

    public static IResult Ok(Action<Utf8JsonWriter> write) => Ok(Build(write));

    /// <summary>
    /// A reply written by <paramref name="write"/> straight into the response, without a copy of the whole text
    /// (for large replies such as the record list; it goes out chunked, with no length ahead).
    /// </summary>
    public static IResult Streamed(Action<Utf8JsonWriter> write) => new StreamedReply(write);

    private sealed class StreamedReply(Action<Utf8JsonWriter> write) : IResult
    {
        public async Task ExecuteAsync(HttpContext http)
        {
            http.Response.StatusCode = StatusCodes.Status200OK;
            http.Response.ContentType = ContentType;
            using (var writer = new Utf8JsonWriter(http.Response.BodyWriter, _options)) write(writer);
            await http.Response.BodyWriter.FlushAsync(http.RequestAborted);
        }
    }

    public static IResult Null() => Ok("null");

    public static IResult Int(int value) => Ok(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static IResult Error(int status, string message) =>
        Results.Text(Build(w =>
        {
            w.WriteStartObject();
            w.WriteString(GameWireKeys.Error, message);
            w.WriteEndObject();
        }), ContentType, Encoding.UTF8, status);
}
