using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Records;

/// <summary>The page and shape of a find: order keys ("-" before a key descends), skip, limit, selected keys, a count.</summary>
public sealed record RecordPage(IReadOnlyList<string> Order, int Skip, int Limit, IReadOnlyList<string>? Keys, bool Count, IReadOnlyList<string> Include);

/// <summary>
/// Records of the game's tables, each checked against its access list on every read and write. A change runs
/// in one transaction that holds the row, so field operations of racing requests all count.
/// </summary>
public sealed class RecordStore(IDatabase database, ServerLimits limits, TimeProvider clock)
{
    public const int DefaultLimit = 100, MaxLimit = 1000, MaxDataLength = 256 * 1024;

    private sealed record Row(string Id, JsonObject Data, JsonObject? Access, string Created, string Updated);

    private static Row ReadRow(System.Data.Common.DbDataReader r) => new(
        r.GetString(0),
        JsonNode.Parse(r.GetString(1)) as JsonObject ?? [],
        r.IsDBNull(2) ? null : JsonNode.Parse(r.GetString(2)) as JsonObject,
        r.GetString(3), r.GetString(4));

    private const string RowColumns = "id, data, access, created_at, updated_at";

    /// <summary>The record as a reply carries it: id, times, access list, then its fields.</summary>
    private static JsonObject View(Row row)
    {
        var view = new JsonObject
        {
            [ServiceWireTexts.ObjectIdKey] = row.Id,
            [ServiceWireTexts.CreatedAtKey] = row.Created,
            [ServiceWireTexts.UpdatedAtKey] = row.Updated,
        };
        if (row.Access != null) view[ServiceWireTexts.AccessListKey] = row.Access.DeepClone();
        foreach (var (key, value) in row.Data) view[key] = value?.DeepClone();
        return view;
    }

    private static long _lastPosition;

    // Creation order: the clock's ticks, strictly rising within this server.
    private long NextPosition()
    {
        long now = clock.GetUtcNow().UtcTicks;
        for (;;)
        {
            long last = Interlocked.Read(ref _lastPosition);
            long next = Math.Max(now, last + 1);
            if (Interlocked.CompareExchange(ref _lastPosition, next, last) == last) return next;
        }
    }

    private static string NewId() => RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 12);

    private static string Text(JsonObject node)
    {
        string text = node.ToJsonString();
        if (text.Length > MaxDataLength) throw ApiException.TooLarge($"A record holds at most {MaxDataLength} characters.");
        return text;
    }

    /// <summary>
    /// Makes a record. Without an access list in the body, a signed-in caller's record is private to the caller
    /// and an anonymous caller's record is open to everyone.
    /// </summary>
    public async Task<(string Id, string Created)> CreateAsync(string table, JsonObject body, RecordCaller caller)
    {
        var data = new JsonObject();
        var access = RecordFields.Apply(data, body);
        if (access == null && caller.SignedIn)
            access = new JsonObject { [caller.AccountId!] = new JsonObject { [ServiceWireTexts.ReadRight] = true, [ServiceWireTexts.WriteRight] = true } };
        string? key = UniqueKey(table, data);
        string id = NewId(), now = RecordValues.Stamp(clock.GetUtcNow());
        try
        {
            await database.InTransactionAsync(sql => sql.ExecuteAsync(
                "INSERT INTO records (table_name, id, data, access, created_at, updated_at, position, unique_key) VALUES (@t, @id, @d, @a, @c, @c, @p, @k)",
                ("@t", table), ("@id", id), ("@d", Text(data)), ("@a", access == null ? null : Text(access)), ("@c", now), ("@p", NextPosition()), ("@k", key)));
        }
        catch (Exception e) when (key != null && database.IsUniqueViolation(e))
        {
            throw RoleNameTaken();
        }
        return (id, now);
    }

    /// <summary>The record when it exists and the caller may read it; 404 when it does not exist, 403 when it is not readable.</summary>
    public async Task<JsonObject> GetAsync(string table, string id, RecordCaller caller)
    {
        var row = await database.ReadAsync(sql => sql.QueryFirstAsync(
            $"SELECT {RowColumns} FROM records WHERE table_name = @t AND id = @id", ReadRow, ("@t", table), ("@id", id)))
            ?? throw NotFound();
        if (!await caller.MayAsync(database, row.Access, ServiceWireTexts.ReadRight)) throw Forbidden(ServiceWireTexts.ReadRight);
        return View(row);
    }

    /// <summary>Applies the body to a record the caller may write; the new update time.</summary>
    public async Task<string> UpdateAsync(string table, string id, JsonObject body, RecordCaller caller)
    {
        // The caller's roles, when the access list names one, are looked up here and kept by the caller, so the
        // write transaction (on SQLite, the batch of every queued write) does not wait on that read.
        var before = await database.ReadAsync(sql => sql.QueryFirstAsync(
            "SELECT access FROM records WHERE table_name = @t AND id = @id", r => r.IsDBNull(0) ? null : r.GetString(0), ("@t", table), ("@id", id)));
        await caller.MayAsync(database, before == null ? null : JsonNode.Parse(before) as JsonObject, ServiceWireTexts.WriteRight);
        try
        {
            return await database.InTransactionAsync(async sql =>
            {
                var row = await sql.QueryFirstAsync($"SELECT {RowColumns} FROM records WHERE table_name = @t AND id = @id{database.ForUpdateClause}",
                    ReadRow, ("@t", table), ("@id", id)) ?? throw NotFound();
                if (!await caller.MayAsync(database, row.Access, ServiceWireTexts.WriteRight)) throw Forbidden(ServiceWireTexts.WriteRight);
                var access = RecordFields.Apply(row.Data, body) ?? row.Access;
                string? key = UniqueKey(table, row.Data);
                string now = RecordValues.Stamp(clock.GetUtcNow());
                await sql.ExecuteAsync("UPDATE records SET data = @d, access = @a, updated_at = @u, unique_key = @k WHERE table_name = @t AND id = @id",
                    ("@d", Text(row.Data)), ("@a", access == null ? null : Text(access)), ("@u", now), ("@k", key), ("@t", table), ("@id", id));
                return now;
            });
        }
        catch (Exception e) when (table == ServiceWireTexts.RoleTable && database.IsUniqueViolation(e))
        {
            throw RoleNameTaken();
        }
    }

    public async Task DeleteAsync(string table, string id, RecordCaller caller)
    {
        await database.InTransactionAsync(async sql =>
        {
            var row = await sql.QueryFirstAsync($"SELECT {RowColumns} FROM records WHERE table_name = @t AND id = @id{database.ForUpdateClause}",
                ReadRow, ("@t", table), ("@id", id)) ?? throw NotFound();
            if (!await caller.MayAsync(database, row.Access, ServiceWireTexts.WriteRight)) throw Forbidden(ServiceWireTexts.WriteRight);
            return await sql.ExecuteAsync("DELETE FROM records WHERE table_name = @t AND id = @id", ("@t", table), ("@id", id));
        });
    }

    /// <summary>The records the caller may read that the where clause selects, in the page's order, and their count.</summary>
    public async Task<(List<JsonObject> Results, int? Count)> FindAsync(string table, JsonObject? where, RecordPage page, RecordCaller caller)
    {
        var source = SourceFor(caller);
        var filter = await RecordFilter.CompileAsync(where, source);
        var matches = await ReadableAsync(table, filter, caller);
        Sort(matches, page.Order, filter);
        int? count = page.Count ? matches.Count : null;
        var results = matches.Skip(page.Skip).Take(page.Limit).ToList();
        foreach (var include in page.Include) await IncludeAsync(results, include, source);
        if (page.Keys != null) results = results.Select(r => Select(r, page.Keys)).ToList();
        return (results, count);
    }

    /// <summary>Every readable record of the table that passes the filter.</summary>
    public async Task<List<JsonObject>> ReadableAsync(string table, RecordFilter filter, RecordCaller caller)
    {
        var rows = await database.ReadAsync(sql => sql.QueryAsync(
            $"SELECT {RowColumns} FROM records WHERE table_name = @t ORDER BY position, id", ReadRow, ("@t", table)));
        var found = new List<JsonObject>();
        foreach (var row in rows)
        {
            if (!await caller.MayAsync(database, row.Access, ServiceWireTexts.ReadRight)) continue;
            var view = View(row);
            if (filter.Test(view)) found.Add(view);
        }
        return found;
    }

    public static void Sort(List<JsonObject> records, IReadOnlyList<string> order, RecordFilter filter)
    {
        var keys = order.Where(k => k.Length > 0 && k != ServiceWireTexts.OrderDescendingPrefix).ToList();
        if (keys.Count == 0 && filter.NearKey is { } near)
        {
            var (lat, lon) = filter.NearPoint;
            double Distance(JsonObject r) => RecordValues.TryGeo(r[near], out double a, out double b) ? RecordValues.Kilometres(lat, lon, a, b) : double.MaxValue;
            var sorted = records.OrderBy(Distance).ToList();
            records.Clear();
            records.AddRange(sorted);
            return;
        }
        if (keys.Count == 0) return;
        var copy = records.ToList();
        // List.Sort is not stable; ties keep the creation order through the index.
        var index = new Dictionary<JsonObject, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < records.Count; i++) index[records[i]] = i;
        copy.Sort((a, b) =>
        {
            foreach (var key in keys)
            {
                bool descending = key.StartsWith(ServiceWireTexts.OrderDescendingPrefix, StringComparison.Ordinal);
                string name = descending ? key[ServiceWireTexts.OrderDescendingPrefix.Length..] : key;
                int c = RecordValues.SortCompare(a[name], b[name]);
                if (c != 0) return descending ? -c : c;
            }
            return index[a].CompareTo(index[b]);
        });
        records.Clear();
        records.AddRange(copy);
    }

    private static JsonObject Select(JsonObject record, IReadOnlyList<string> keys)
    {
        var selected = new JsonObject();
        foreach (var (key, value) in record)
            if (key is ServiceWireTexts.ObjectIdKey or ServiceWireTexts.CreatedAtKey or ServiceWireTexts.UpdatedAtKey || keys.Contains(key))
                selected[key] = value?.DeepClone();
        return selected;
    }

    // A pointer under the key becomes the whole record it points to, when the caller may read that record.
    private static async Task IncludeAsync(List<JsonObject> records, string key, IRecordSource source)
    {
        foreach (var record in records)
        {
            var pointer = record[key];
            if (RecordValues.PointerId(pointer) is not { } id || !RecordValues.TryText(((JsonObject)pointer!)[ServiceWireTexts.PointerTableKey], out var table)) continue;
            if (await source.GetAsync(table, id) is { } target) record[key] = target;
        }
    }

    // Role names are unique (an index on the key column), so a second role of a taken name cannot borrow the
    // first one's grants, also when two creates race.
    private static string? UniqueKey(string table, JsonObject data)
    {
        if (table != ServiceWireTexts.RoleTable) return null;
        if (!RecordValues.TryText(data[ServiceWireTexts.RoleNameKey], out var name) || name.Length == 0)
            throw ApiException.BadRequest($"A role needs a '{ServiceWireTexts.RoleNameKey}'.");
        return name;
    }

    private static ApiException RoleNameTaken() => ApiException.Conflict("A role of that name exists already.");

    public static ApiException NotFound() => new(StatusCodes.Status404NotFound, "There is no such record.");

    private static ApiException Forbidden(string right) => ApiException.Forbidden($"The access list does not give this caller the {right} right.");

    /// <summary>
    /// What the sub-queries of a caller's filter look up: only what the caller may read, like the query itself.
    /// One source serves one request: its where clauses share its budget.
    /// </summary>
    public IRecordSource SourceFor(RecordCaller caller) => new Source(this, caller, new QueryBudget(limits, clock));

    private sealed class Source(RecordStore store, RecordCaller caller, QueryBudget budget) : IRecordSource
    {
        public QueryBudget Budget => budget;

        public async Task<List<JsonObject>> FindAsync(string table, JsonObject? where) =>
            await store.ReadableAsync(table, await RecordFilter.CompileAsync(where, this, 1), caller);

        public async Task<JsonObject?> GetAsync(string table, string id)
        {
            try { return await store.GetAsync(table, id, caller); }
            catch (ApiException) { return null; }
        }
    }
}
