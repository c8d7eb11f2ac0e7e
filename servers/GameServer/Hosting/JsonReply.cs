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
