using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;

namespace Gridbots.Server.Records;

/// <summary>
/// How the service compares and reads the JSON values of records: numbers by value, texts ordinally, dates by
/// their text, pointers by the id they point to, geo points by their two numbers.
/// </summary>
public static class RecordValues
{
    public static JsonObject? AsTyped(JsonNode? node, string typeName) =>
        node is JsonObject o && o[ServiceWireTexts.TypeKey] is JsonValue v && v.TryGetValue(out string? kind) && kind == typeName ? o : null;

    /// <summary>The id a pointer refers to, or null when the value is no pointer.</summary>
    public static string? PointerId(JsonNode? node) =>
        AsTyped(node, ServiceWireTexts.PointerTypeMarker) is { } p && p[ServiceWireTexts.PointerIdKey] is JsonValue id && id.TryGetValue(out string? s) ? s : null;

    public static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    public static bool TryText(JsonNode? node, out string text)
    {
        text = "";
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue(out string? s))
        {
            text = s;
            return true;
        }
        if (AsTyped(node, ServiceWireTexts.DateTypeName) is { } date && date[ServiceWireTexts.DateKey] is JsonValue d && d.TryGetValue(out string? t))
        {
            text = t;
            return true;
        }
        return false;
    }

    public static bool TryGeo(JsonNode? node, out double latitude, out double longitude)
    {
        latitude = longitude = 0;
        return AsTyped(node, ServiceWireTexts.GeoTypeName) is { } geo
            && TryNumber(geo[ServiceWireTexts.LatitudeKey], out latitude) && TryNumber(geo[ServiceWireTexts.LongitudeKey], out longitude);
    }

    /// <summary>Equality of two stored values; a null query value matches a missing or null field.</summary>
    public static bool Same(JsonNode? stored, JsonNode? wanted)
    {
        if (wanted is null) return stored is null;
        if (stored is null) return false;
        if (PointerId(wanted) is { } wantedId) return PointerId(stored) == wantedId || (TryText(stored, out var s) && s == wantedId && AsTyped(stored, ServiceWireTexts.DateTypeName) is null);
        if (TryNumber(stored, out double a) && TryNumber(wanted, out double b)) return a == b;
        if (TryText(stored, out var x) && TryText(wanted, out var y)) return x == y;
        if (stored is JsonValue sv && wanted is JsonValue wv && sv.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            return sv.GetValueKind() == wv.GetValueKind();
        return JsonNode.DeepEquals(stored, wanted);
    }

    /// <summary>Equality that also matches a list field holding the value.</summary>
    public static bool Matches(JsonNode? stored, JsonNode? wanted) =>
        Same(stored, wanted) || (stored is JsonArray list && wanted is not JsonArray && list.Any(e => Same(e, wanted)));

    /// <summary>Order of two values of one kind (numbers, texts or dates); null when they cannot be compared.</summary>
    public static int? Compare(JsonNode? a, JsonNode? b)
    {
        if (TryNumber(a, out double x) && TryNumber(b, out double y)) return x.CompareTo(y);
        if (TryText(a, out var s) && TryText(b, out var t)) return string.CompareOrdinal(s, t);
        return null;
    }

    /// <summary>Order for sorting: missing values first, then numbers, texts and the rest, each in its own order.</summary>
    public static int SortCompare(JsonNode? a, JsonNode? b)
    {
        int Rank(JsonNode? n) => n is null ? 0 : TryNumber(n, out _) ? 1 : TryText(n, out _) ? 2 : 3;
        int ra = Rank(a), rb = Rank(b);
        if (ra != rb) return ra.CompareTo(rb);
        return Compare(a, b) ?? 0;
    }

    /// <summary>Great-circle distance in kilometres.</summary>
    public static double Kilometres(double lat1, double lon1, double lat2, double lon2)
    {
        const double earth = 6371.0088;
        double Rad(double d) => d * Math.PI / 180;
        double dLat = Rad(lat2 - lat1), dLon = Rad(lon2 - lon1);
        double h = Math.Sin(dLat / 2) * Math.Sin(dLat / 2) + Math.Cos(Rad(lat1)) * Math.Cos(Rad(lat2)) * Math.Sin(dLon / 2) * Math.Sin(dLon / 2);
        return 2 * earth * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }

    public static JsonObject ParseObject(string text, string what) =>
        ParseValue(text, what) as JsonObject ?? throw ApiException.BadRequest($"{what} must be a JSON object.");

    /// <summary>A JSON value from a query text, read as strictly as a body.</summary>
    public static JsonNode? ParseValue(string text, string what)
    {
        if (!JsonInput.WellFormed(text)) throw ApiException.BadRequest($"{what} holds a text with half of a surrogate pair.");
        return JsonInput.ParseNode(System.Text.Encoding.UTF8.GetBytes(text), what);
    }

    /// <summary>The number when it is finite; a sum that overflows to infinity is refused with 400, as JSON has no such number.</summary>
    public static double Finite(double value, string what) =>
        double.IsFinite(value) ? value : throw ApiException.BadRequest($"{what} goes beyond the range of a number.");

    public static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static JsonObject Pointer(string table, string id) => new()
    {
        [ServiceWireTexts.PointerTypeKey] = ServiceWireTexts.PointerTypeMarker,
        [ServiceWireTexts.PointerTableKey] = table,
        [ServiceWireTexts.PointerIdKey] = id,
    };
}
