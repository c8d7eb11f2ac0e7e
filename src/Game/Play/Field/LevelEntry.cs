using System.Text.Json.Nodes;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// One unit of a match, as the description message carries it: its layout and program texts, name, kind,
/// value, colour and sprite name. The opponent the server sends has no kind and no sprite name.
/// </summary>
public sealed class LevelEntry
{
    public string? Layout;
    public string? Program;
    public string Name = "";

    /// <summary>Null for the server's opponent.</summary>
    public int? Kind;

    public int Value;
    public (float R, float G, float B) Colour = (1, 1, 1);

    /// <summary>Null for the server's opponent; empty for a unit without its own picture.</summary>
    public string? SpriteName;

    /// <summary>The entry's JSON object, members in their fixed order; the opponent's without kind and sprite name.</summary>
    public JsonObject ToJson()
    {
        var o = new JsonObject
        {
            [LevelJsonKeys.Layout] = Layout,
            [LevelJsonKeys.Program] = Program,
            [LevelJsonKeys.Name] = Name,
        };
        if (Kind is int kind) o[LevelJsonKeys.Kind] = kind;
        o[LevelJsonKeys.Value] = Value;
        o[LevelJsonKeys.Colour] = new JsonArray(Colour.R, Colour.G, Colour.B);
        if (SpriteName != null) o[LevelJsonKeys.Sprite] = SpriteName;
        return o;
    }

    /// <summary>An entry read from its JSON object; members that are missing or of another type keep their defaults.</summary>
    public static LevelEntry FromJson(JsonObject o)
    {
        var entry = new LevelEntry
        {
            Layout = TextOf(o[LevelJsonKeys.Layout]),
            Program = TextOf(o[LevelJsonKeys.Program]),
            Name = TextOf(o[LevelJsonKeys.Name]) ?? "",
            Kind = IntOf(o[LevelJsonKeys.Kind]),
            Value = IntOf(o[LevelJsonKeys.Value]) ?? 0,
            SpriteName = TextOf(o[LevelJsonKeys.Sprite]),
        };
        if (o[LevelJsonKeys.Colour] is JsonArray c && c.Count >= 3 && FloatOf(c[0]) is float r && FloatOf(c[1]) is float g && FloatOf(c[2]) is float b)
            entry.Colour = (r, g, b);
        return entry;
    }

    private static string? TextOf(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static int? IntOf(JsonNode? n) => n is JsonValue v && v.TryGetValue(out int i) ? i : null;

    private static float? FloatOf(JsonNode? n) =>
        n is not JsonValue v ? null : v.TryGetValue(out double d) ? (float)d : v.TryGetValue(out float f) ? f : null;
}
