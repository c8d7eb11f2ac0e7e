using System.Text;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// A chainable query on one table: conditions (in a <see cref="ServiceWhereClause"/>), an order, a page (skip
/// and limit), the keys to return, related records to include and whether to count the matches. Operands are
/// shared, not copied, and written only when the query is.
/// </summary>
public class ServiceQuery : ServiceRecord
{
    /// <summary>The largest page the service hands out.</summary>
    public const int LimitCap = 1000;

    private int _skip;
    private List<string>? _keys;
    private bool _count;
    private int? _limit;
    private List<ServiceOrderItem> _order = [];
    private string? _include;
    private ServiceWhereClause _where = new();

    public ServiceQuery SetSkip(int value)
    {
        _skip = value;
        return this;
    }

    /// <summary>Sets the page size; a value above 1000 is logged and capped at 1000. No lower bound.</summary>
    public ServiceQuery SetLimit(int value)
    {
        if (value > LimitCap)
        {
            ServiceLog.Warning("service query: limit " + value + " is above the cap; " + LimitCap + " is used");
            value = LimitCap;
        }
        _limit = value;
        return this;
    }

    /// <summary>The keys to return, replacing an earlier selection; an empty array selects nothing.</summary>
    public ServiceQuery SelectKeys(params string[] selected)
    {
        _keys = ServiceListHelper.ToList(selected);
        return this;
    }

    public ServiceQuery SetCount()
    {
        _count = true;
        return this;
    }

    public ServiceQuery SetInclude(string? value)
    {
        _include = value;
        return this;
    }

    /// <summary>Appends a sort key: a direction of 1 or more ascends, anything else descends.</summary>
    public ServiceQuery AddOrder(string key, int direction)
    {
        _order.Add(new ServiceOrderItem(key, direction));
        return this;
    }

    public ServiceQuery OrderByAscending(string key) => AddOrder(key, 1);

    public ServiceQuery OrderByDescending(string key) => AddOrder(key, -1);

    /// <summary>The where clause itself.</summary>
    public ServiceWhereClause GetWhere() => _where;

    /// <summary>Equality: the key must hold the value; a second value for the key replaces the first.</summary>
    public ServiceQuery Where(string key, object? value)
    {
        _where.SetValue(key, value);
        return this;
    }

    /// <summary>Equality with a stored object, given by its pointer.</summary>
    public ServiceQuery Where<T>(string key, ServicePointer<T> pointer) where T : ServiceObject, new() =>
        Where(key, (object?)pointer);

    public ServiceQuery WhereExists(string key) => Add(key, ServiceWireTexts.OperatorExists, true);

    public ServiceQuery WhereNotExists(string key) => Add(key, ServiceWireTexts.OperatorExists, false);

    public ServiceQuery WhereNotEqualTo(string key, object? value) => Add(key, ServiceWireTexts.OperatorNotEqual, value);

    public ServiceQuery WhereLessThan(string key, object? value) => Add(key, ServiceWireTexts.OperatorLess, value);

    public ServiceQuery WhereLessThanOrEqualTo(string key, object? value) => Add(key, ServiceWireTexts.OperatorLessOrEqual, value);

    public ServiceQuery WhereGreaterThan(string key, object? value) => Add(key, ServiceWireTexts.OperatorGreater, value);

    public ServiceQuery WhereGreaterThanOrEqualTo(string key, object? value) => Add(key, ServiceWireTexts.OperatorGreaterOrEqual, value);

    /// <summary>The key holds one of the values; a single value is a plain equality.</summary>
    public ServiceQuery WhereOneOf<T>(string key, params T[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return values.Length == 1 ? Where(key, values[0]) : Add(key, ServiceWireTexts.OperatorOneOf, values);
    }

    /// <summary>The key holds none of the values.</summary>
    public ServiceQuery WhereNoneOf<T>(string key, params T[] values) =>
        Add(key, ServiceWireTexts.OperatorNoneOf, Required(values));

    /// <summary>The key's list holds every one of the values.</summary>
    public ServiceQuery WhereContainsAll<T>(string key, params T[] values) =>
        Add(key, ServiceWireTexts.OperatorContainsAll, Required(values));

    /// <summary>The key's text contains the text anywhere; the text is matched literally.</summary>
    public ServiceQuery WhereContains(string key, string text) =>
        Add(key, ServiceWireTexts.OperatorPattern, EscapePattern(text));

    /// <summary>The key's text begins with the text, matched literally after the pattern's start anchor.</summary>
    public ServiceQuery WhereStartsWith(string key, string text) =>
        Add(key, ServiceWireTexts.OperatorPattern, ServiceWireTexts.PatternStartAnchor + EscapePattern(text));

    /// <summary>Records ordered by nearness of the key's point to the given point.</summary>
    public ServiceQuery WhereNear(string key, ServiceGeoPoint point) => Add(key, ServiceWireTexts.OperatorNear, Required(point));

    /// <summary>The key's point lies within the distance (in kilometres) of the given point.</summary>
    public ServiceQuery WhereWithinDistance(string key, ServiceGeoPoint point, double kilometres)
    {
        ArgumentNullException.ThrowIfNull(point);
        _where.AddCondition(key, ServiceWireTexts.OperatorWithinKilometres, kilometres);
        _where.AddCondition(key, ServiceWireTexts.OperatorCentre, point);
        return this;
    }

    /// <summary>The key's point lies in the box spanned by the two corners.</summary>
    public ServiceQuery WhereWithinBox(string key, ServiceGeoPoint corner, ServiceGeoPoint oppositeCorner)
    {
        ArgumentNullException.ThrowIfNull(corner);
        ArgumentNullException.ThrowIfNull(oppositeCorner);
        var box = new OrderedDictionary<string, object?>
        {
            [ServiceWireTexts.BoxCornersKey] = ServiceListHelper.ToList(new[] { corner, oppositeCorner }),
        };
        return Add(key, ServiceWireTexts.OperatorWithinBox, box);
    }

    /// <summary>The key refers to one of the records of the table that the other query selects.</summary>
    public ServiceQuery WhereMatchesQuery(string key, ServiceQuery other, string table) =>
        MatchQuery(key, ServiceWireTexts.OperatorMatchesQuery, other, table);

    public ServiceQuery WhereMatchesQuery<T>(string key, ServiceQuery other) where T : ServiceObject, new() =>
        MatchQuery(key, ServiceWireTexts.OperatorMatchesQuery, other, new T().GetTypeName());

    /// <summary>The key refers to none of the records of the table that the other query selects.</summary>
    public ServiceQuery WhereNotMatchesQuery(string key, ServiceQuery other, string table) =>
        MatchQuery(key, ServiceWireTexts.OperatorNotMatchesQuery, other, table);

    public ServiceQuery WhereNotMatchesQuery<T>(string key, ServiceQuery other) where T : ServiceObject, new() =>
        MatchQuery(key, ServiceWireTexts.OperatorNotMatchesQuery, other, new T().GetTypeName());

    /// <summary>
    /// The key equals the value of <paramref name="otherKey"/> in one of the records of <paramref name="table"/>
    /// that the other query selects. Replaces every earlier condition on the key.
    /// </summary>
    public ServiceQuery WhereMatchesKeyInQuery(string key, ServiceQuery other, string table, string otherKey) =>
        MatchKey(key, ServiceWireTexts.OperatorMatchesKey, other, table, otherKey);

    /// <summary>The key equals that value in none of those records.</summary>
    public ServiceQuery WhereNotMatchesKeyInQuery(string key, ServiceQuery other, string table, string otherKey) =>
        MatchKey(key, ServiceWireTexts.OperatorNotMatchesKey, other, table, otherKey);

    /// <summary>The records that the relation under the key of the pointed-to object holds.</summary>
    public ServiceQuery WhereRelatedTo<T>(string key, ServicePointer<T> owner) where T : ServiceObject, new()
    {
        ArgumentNullException.ThrowIfNull(owner);
        var relation = new OrderedDictionary<string, object?>
        {
            [ServiceWireTexts.RelatedToKeyKey] = key,
            [ServiceWireTexts.RelatedToObjectKey] = owner,
        };
        return Where(ServiceWireTexts.RelatedToKey, relation);
    }

    /// <summary>
    /// Replaces the conditions by alternatives: this query's conditions or those of any other query (their
    /// other settings are ignored and their clauses shared).
    /// </summary>
    public ServiceQuery CombineWith(params ServiceQuery[] others)
    {
        ArgumentNullException.ThrowIfNull(others);
        var alternatives = new List<IServiceSerializable>(others.Length + 1) { _where };
        foreach (var other in others)
            alternatives.Add(Required(other)._where);
        var combined = new ServiceWhereClause();
        combined.AddRecordList(ServiceWireTexts.CompoundKey, alternatives);
        _where = combined;
        return this;
    }

    /// <summary>A new query with the same settings, new lists of keys and order, and the same where clause object.</summary>
    public ServiceQuery Copy() => new()
    {
        _include = _include,
        _count = _count,
        _skip = _skip,
        _limit = _limit,
        _where = _where,
        _keys = _keys is null ? null : new List<string>(_keys),
        _order = new List<ServiceOrderItem>(_order),
    };

    /// <summary>
    /// Puts only what is set: include, count, skip, limit, keys and order as plain texts and boxes, and the
    /// where clause as a record. Nothing here is encoded for an address: the query route gives each entry as
    /// one address parameter, a non-text value as its JSON text from the codec, and percent-encodes every key
    /// and value itself.
    /// </summary>
    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.QueryIncludeKey, _include);
        if (_count)
            writer.PutBool(ServiceWireTexts.QueryCountKey, true);
        if (_skip != 0)
            writer.PutInt(ServiceWireTexts.QuerySkipKey, _skip);
        if (_limit is { } pageSize)
            writer.PutInt(ServiceWireTexts.QueryLimitKey, pageSize);
        if (_keys is { Count: > 0 })
            writer.PutString(ServiceWireTexts.QueryKeysKey, ServiceEncoding.JoinList(_keys));
        if (_order.Count > 0)
            writer.PutString(ServiceWireTexts.QueryOrderKey, ServiceEncoding.JoinList(_order));
        if (_where.GetCount() > 0)
            writer.PutRecord(ServiceWireTexts.QueryWhereKey, _where);
    }

    /// <summary>
    /// The text with a backslash before each pattern character (\ * + ? | { [ ( ) ^ $ . # and the space) and
    /// tab, newline, carriage return and form feed written as \t \n \r \f, so the pattern matches it literally.
    /// </summary>
    public static string EscapePattern(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\' or '*' or '+' or '?' or '|' or '{' or '[' or '(' or ')' or '^' or '$' or '.' or '#' or ' ':
                    escaped.Append('\\').Append(c);
                    break;
                case '\t':
                    escaped.Append("\\t");
                    break;
                case '\n':
                    escaped.Append("\\n");
                    break;
                case '\r':
                    escaped.Append("\\r");
                    break;
                case '\f':
                    escaped.Append("\\f");
                    break;
                default:
                    escaped.Append(c);
                    break;
            }
        }
        return escaped.ToString();
    }

    private ServiceQuery Add(string key, string operatorName, object? operand)
    {
        _where.AddCondition(key, operatorName, operand);
        return this;
    }

    private ServiceQuery MatchQuery(string key, string operatorName, ServiceQuery other, string table)
    {
        var match = new OrderedDictionary<string, object?>
        {
            [ServiceWireTexts.QueryWhereKey] = Required(other)._where,
            [ServiceWireTexts.QueryTableKey] = table,
        };
        return Add(key, operatorName, match);
    }

    private ServiceQuery MatchKey(string key, string operatorName, ServiceQuery other, string table, string otherKey)
    {
        var source = new OrderedDictionary<string, object?>
        {
            [ServiceWireTexts.MatchTableKey] = table,
            [ServiceWireTexts.MatchQueryKey] = Required(other),
        };
        var part = new OrderedDictionary<string, object?>
        {
            [ServiceWireTexts.MatchSourceKey] = source,
            [ServiceWireTexts.MatchKeyKey] = otherKey,
        };
        // Joins the key's other operators, so neither replaces the other.
        return Add(key, operatorName, part);
    }

    private static TValue Required<TValue>(TValue? value) where TValue : class =>
        value ?? throw new ArgumentNullException(nameof(value));
}
