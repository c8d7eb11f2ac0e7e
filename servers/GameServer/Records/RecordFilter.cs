/*
 * Turns a JSON where clause into a predicate over one record, and lets that predicate depend on
 * other records. CompileAsync builds one small test per condition, calling itself for
 * alternatives, Operator for operator maps and RelatedTo for membership in another record's list;
 * a record passes when all tests do. Malformed conditions are refused while compiling, and lookups
 * through IRecordSource are awaited there as well, so Test runs synchronously on results already
 * held. Sub-queries, alternatives and pattern matches are charged to the source's budget.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;

namespace Gridbots.Server.Records;

/// <summary>What a filter needs of the store to resolve conditions that look at other records.</summary>
public interface IRecordSource
{
    /// <summary>The records of the table that the caller may read and the where clause selects.</summary>
    Task<List<JsonObject>> FindAsync(string table, JsonObject? where);

    /// <summary>One record the caller may read, or null.</summary>
    Task<JsonObject?> GetAsync(string table, string id);

    /// <summary>What the request's where clauses may still spend.</summary>
    QueryBudget Budget { get; }
}

/// <summary>
/// A where clause made into a test of one record (its fields with id, created and updated). Conditions on other
/// tables are looked up once, when the filter is made. A nearness condition also gives the order of the result.
/// </summary>
public sealed class RecordFilter
{
    /// <summary>
    /// Decides whether a map is read as operators or as a value to compare with. A name added here
    /// also needs a case in CompileAsync or Operator, because the default branch of Operator
    /// handles whatever is left as a key match.
    /// </summary>
    private static readonly HashSet<string> _operators =
    [
        ServiceWireTexts.OperatorNotEqual, ServiceWireTexts.OperatorLess, ServiceWireTexts.OperatorLessOrEqual, ServiceWireTexts.OperatorGreater,
        ServiceWireTexts.OperatorGreaterOrEqual, ServiceWireTexts.OperatorOneOf, ServiceWireTexts.OperatorNoneOf, ServiceWireTexts.OperatorContainsAll,
        ServiceWireTexts.OperatorExists, ServiceWireTexts.OperatorPattern, ServiceWireTexts.OperatorNear, ServiceWireTexts.OperatorWithinKilometres,
        ServiceWireTexts.OperatorCentre, ServiceWireTexts.OperatorWithinBox, ServiceWireTexts.OperatorMatchesQuery, ServiceWireTexts.OperatorNotMatchesQuery,
        ServiceWireTexts.OperatorMatchesKey, ServiceWireTexts.OperatorNotMatchesKey,
    ];

    private readonly Func<JsonObject, bool> _test;

    /// <summary>
    /// Private, so a filter comes from CompileAsync or from All.
    /// </summary>
    private RecordFilter(Func<JsonObject, bool> test, string? nearKey, (double Lat, double Lon) nearPoint)
    {
        _test = test;
        NearKey = nearKey;
        NearPoint = nearPoint;
    }

    /// <summary>
    /// Accepts every record and gives no order; CompileAsync returns it for a null or empty clause.
    /// </summary>
    public static RecordFilter All { get; } = new(_ => true, null, default);

    /// <summary>The key whose point the results are ordered by nearness to, or null.</summary>
    public string? NearKey { get; }

    /// <summary>
    /// Latitude and longitude of the nearness condition; it has meaning only while NearKey is not
    /// null, and is (0, 0) otherwise.
    /// </summary>
    public (double Lat, double Lon) NearPoint { get; }

    public bool Test(JsonObject record) => _test(record);

    /// <summary>
    /// Conditions are joined by "and". The depth counts nested alternatives: the outer clause is 0,
    /// level 8 still compiles, and a non-empty clause at level 9 is refused. The lambdas capture
    /// key and value safely because each turn of the loop has its own variables.
    /// </summary>
    public static async Task<RecordFilter> CompileAsync(JsonObject? where, IRecordSource source, int depth = 0)
    {
        if (where == null || where.Count == 0) return All;
        if (depth > 8) throw ApiException.BadRequest("The query nests other queries too deeply.");
        var tests = new List<Func<JsonObject, bool>>();
        string? nearKey = null;
        (double, double) nearPoint = default;
        foreach (var (key, value) in where)
        {
            if (key == ServiceWireTexts.CompoundKey)
            {
                if (value is not JsonArray alternatives) throw ApiException.BadRequest($"'{key}' must be a list of conditions.");
                // Charged before any alternative is compiled, so a long list meets the budget
                // before it costs work or lookups.
                source.Budget.AddAlternatives(alternatives.Count);
                var any = new List<RecordFilter>();
                foreach (var alternative in alternatives)
                    any.Add(await CompileAsync(alternative as JsonObject ?? throw ApiException.BadRequest($"'{key}' must be a list of conditions."), source, depth + 1));
                // One passing alternative is enough. An empty list of alternatives therefore
                // matches no record, while an empty map among them matches all. Only Test of the
                // inner filters is used, so a nearness condition inside an alternative limits the
                // records but gives no order.
                tests.Add(r => any.Any(f => f.Test(r)));
            }
            else if (key == ServiceWireTexts.RelatedToKey)
                tests.Add(await RelatedTo(value, source));
            else if (value is JsonObject operators && IsOperatorMap(operators))
            {
                foreach (var (name, operand) in operators)
                {
                    if (name == ServiceWireTexts.OperatorNear)
                    {
                        if (!RecordValues.TryGeo(operand, out double lat, out double lon)) throw ApiException.BadRequest($"'{name}' needs a geo point.");
                        // Nearness does two things: it records the key and point for ordering, and
                        // it adds a test that drops records without a geo point at that key. When
                        // a clause holds several, the last one sets the order while each test
                        // still applies.
                        nearKey = key;
                        nearPoint = (lat, lon);
                        tests.Add(r => RecordValues.TryGeo(r[key], out _, out _));
                    }
                    else if (name == ServiceWireTexts.OperatorCentre) continue; // read with the distance
                    else tests.Add(await Operator(key, name, operand, operators, source, depth));
                }
            }
            else
            {
                // The clone keeps the test independent of the where clause's tree, which the
                // filter may outlive.
                var wanted = value?.DeepClone();
                tests.Add(r => RecordValues.Matches(r[key], wanted));
            }
        }
        // All stops at the first test that fails, so later conditions are not evaluated for that
        // record.
        return new RecordFilter(r => tests.All(t => t(r)), nearKey, nearPoint);
    }

    // A map whose keys are all operators; any other map (a pointer, a date, a plain map) is an equality value.
    private static bool IsOperatorMap(JsonObject map) => map.Count > 0 && map.All(p => _operators.Contains(p.Key));

    /// <summary>
    /// Makes the test for a single operator. Operands are checked and converted here, once, so that
    /// the returned lambda does only the comparison per record. The whole operator map comes along
    /// because the distance operator reads its centre from a sibling member.
    /// </summary>
    private static async Task<Func<JsonObject, bool>> Operator(string key, string name, JsonNode? operand, JsonObject all, IRecordSource source, int depth)
    {
        var value = operand?.DeepClone();
        switch (name)
        {
            case ServiceWireTexts.OperatorNotEqual: return r => !RecordValues.Matches(r[key], value);
            case ServiceWireTexts.OperatorLess: return r => RecordValues.Compare(r[key], value) < 0;
            case ServiceWireTexts.OperatorLessOrEqual: return r => RecordValues.Compare(r[key], value) <= 0;
            case ServiceWireTexts.OperatorGreater: return r => RecordValues.Compare(r[key], value) > 0;
            case ServiceWireTexts.OperatorGreaterOrEqual: return r => RecordValues.Compare(r[key], value) >= 0;
            case ServiceWireTexts.OperatorOneOf:
            {
                // With an empty list this operator matches nothing, and its negation below matches
                // everything.
                var list = List(name, value);
                return r => list.Any(v => RecordValues.Matches(r[key], v));
            }
            case ServiceWireTexts.OperatorNoneOf:
            {
                var list = List(name, value);
                return r => !list.Any(v => RecordValues.Matches(r[key], v));
            }
            case ServiceWireTexts.OperatorContainsAll:
            {
                var list = List(name, value);
                // The order of the stored items and any extra ones do not matter. An empty operand
                // list accepts any record whose field is a list, and a field that is not a list
                // fails.
                return r => r[key] is JsonArray stored && list.All(v => stored.Any(e => RecordValues.Same(e, v)));
            }
            case ServiceWireTexts.OperatorExists:
            {
                bool present = value is JsonValue flag && flag.TryGetValue(out bool b) ? b : throw ApiException.BadRequest($"'{name}' needs true or false.");
                // A missing field and a stored null both read as null, so both count as absent.
                return r => (r[key] is not null) == present;
            }
            case ServiceWireTexts.OperatorPattern:
            {
                if (!RecordValues.TryText(value, out var text)) throw ApiException.BadRequest($"'{name}' needs a text.");
                Regex pattern;
                var budget = source.Budget;
                // The timeout bounds each match by what the budget allows. The regex is built once
                // and shared by all records the filter tests; a syntax error shows up as
                // ArgumentException and becomes a bad request.
                try { pattern = new Regex(text, RegexOptions.CultureInvariant, budget.MatchTimeout); }
                catch (ArgumentException) { throw ApiException.BadRequest("The pattern is not valid."); }
                // A field that is not text fails without spending a match.
                return r => RecordValues.TryText(r[key], out var s) && budget.IsMatch(pattern, s);
            }
            case ServiceWireTexts.OperatorWithinKilometres:
            {
                if (!RecordValues.TryNumber(value, out double km) || !RecordValues.TryGeo(all[ServiceWireTexts.OperatorCentre], out double lat, out double lon))
                    throw ApiException.BadRequest($"'{name}' needs a distance and a '{ServiceWireTexts.OperatorCentre}' point.");
                // The limit is inclusive, and a field that holds no geo point fails.
                return r => RecordValues.TryGeo(r[key], out double a, out double b) && RecordValues.Kilometres(lat, lon, a, b) <= km;
            }
            case ServiceWireTexts.OperatorWithinBox:
            {
                if (value is not JsonObject box || box[ServiceWireTexts.BoxCornersKey] is not JsonArray { Count: 2 } corners
                    || !RecordValues.TryGeo(corners[0], out double lat1, out double lon1) || !RecordValues.TryGeo(corners[1], out double lat2, out double lon2))
                    throw ApiException.BadRequest($"'{name}' needs two corner points.");
                // The corners may come in either order: (10, 5) and (2, 8) give south 2, north 10,
                // west 5 and east 8. The edges belong to the box.
                double south = Math.Min(lat1, lat2), north = Math.Max(lat1, lat2), west = Math.Min(lon1, lon2), east = Math.Max(lon1, lon2);
                return r => RecordValues.TryGeo(r[key], out double a, out double b) && a >= south && a <= north && b >= west && b <= east;
            }
            case ServiceWireTexts.OperatorMatchesQuery or ServiceWireTexts.OperatorNotMatchesQuery:
            {
                if (value is not JsonObject match || !RecordValues.TryText(match[ServiceWireTexts.QueryTableKey], out var table))
                    throw ApiException.BadRequest($"'{name}' needs a table and a where clause.");
                // Charged before the lookup, so an exhausted budget can stop the query before the
                // store is asked.
                source.Budget.AddSubQuery();
                var ids = (await source.FindAsync(table, match[ServiceWireTexts.QueryWhereKey] as JsonObject))
                    .Select(m => (string?)m[ServiceWireTexts.ObjectIdKey]).ToHashSet();
                bool wanted = name == ServiceWireTexts.OperatorMatchesQuery;
                // The field may hold a pointer or a bare id text. Comparing the lookup with the
                // wanted flag serves both operators: matching needs the id in the set, not
                // matching needs it absent.
                return r => ids.Contains(RecordValues.PointerId(r[key]) ?? (RecordValues.TryText(r[key], out var s) ? s : null)) == wanted;
            }
            default: // matching or not matching a key of the records another query selects
            {
                if (value is not JsonObject part || part[ServiceWireTexts.MatchSourceKey] is not JsonObject from
                    || !RecordValues.TryText(from[ServiceWireTexts.MatchTableKey], out var table) || !RecordValues.TryText(part[ServiceWireTexts.MatchKeyKey], out var otherKey))
                    throw ApiException.BadRequest($"'{name}' needs a source table, a query and a key.");
                source.Budget.AddSubQuery();
                var query = from[ServiceWireTexts.MatchQueryKey] as JsonObject;
                // The other query's records are reduced to the values of one key, cloned so that
                // they do not hang on to the records they came from.
                var values = (await source.FindAsync(table, query?[ServiceWireTexts.QueryWhereKey] as JsonObject)).Select(m => m[otherKey]?.DeepClone()).ToList();
                bool wanted = name == ServiceWireTexts.OperatorMatchesKey;
                // Null values from the other side are skipped, so a record there without the key
                // cannot match a record here without the field.
                return r => values.Any(v => v is not null && RecordValues.Matches(r[key], v)) == wanted;
            }
        }
    }

    /// <summary>
    /// Reads the owning record once and keeps the ids its list points to; a record passes when its
    /// own id is among them. If the owner is missing, not readable by the caller, or holds no list
    /// at that key, the set is empty and nothing passes.
    /// </summary>
    private static async Task<Func<JsonObject, bool>> RelatedTo(JsonNode? value, IRecordSource source)
    {
        if (value is not JsonObject relation || !RecordValues.TryText(relation[ServiceWireTexts.RelatedToKeyKey], out var key)
            || relation[ServiceWireTexts.RelatedToObjectKey] is not JsonObject owner || RecordValues.PointerId(owner) is not { } ownerId
            || !RecordValues.TryText(owner[ServiceWireTexts.PointerTableKey], out var ownerTable))
            throw ApiException.BadRequest($"'{ServiceWireTexts.RelatedToKey}' needs a key and a pointer to the owning record.");
        source.Budget.AddSubQuery();
        var record = await source.GetAsync(ownerTable, ownerId);
        // Entries without a pointer id are dropped, which also keeps null out of the set, so a
        // record without an id cannot pass.
        var ids = (record?[key] as JsonArray ?? []).Select(RecordValues.PointerId).Where(i => i != null).ToHashSet();
        return r => ids.Contains((string?)r[ServiceWireTexts.ObjectIdKey]);
    }

    /// <summary>
    /// Refuses an operand that is not a list and clones its items, so that the test owns them.
    /// </summary>
    private static List<JsonNode?> List(string name, JsonNode? value) =>
        value is JsonArray list ? list.Select(e => e?.DeepClone()).ToList() : throw ApiException.BadRequest($"'{name}' needs a list.");
}
