using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Records;

/// <summary>Files, text-message codes, metrics, statistics and the service's functions.</summary>
public sealed class RecordExtras(IDatabase database, RecordStore records, string filesFolder, ServerSecret secret, Outbox outbox, ILogger log, TimeProvider clock)
{
    public const long MaxFileBytes = 10 * 1024 * 1024;
    private const int CodeAttempts = 5;
    private static readonly TimeSpan _codeLifetime = TimeSpan.FromMinutes(10);

    // ---- files ----

    private const string PartSuffix = ".part";

    /// <summary>
    /// Stores the bytes under a name the server makes; the original name is kept only as a record. The bytes
    /// are written under a temporary name that takes the stored name only once the record has committed, so a
    /// stored name always has its record; what a kill leaves half-done is cleared at the next start.
    /// </summary>
    public async Task<JsonObject> UploadAsync(Stream body, string originalName, RecordCaller caller, string baseUrl)
    {
        if (!caller.SignedIn) throw ApiException.Unauthorized("An upload needs a signed-in user.");
        if (originalName.Length is 0 or > 255) throw ApiException.BadRequest("A file name must be 1 to 255 characters long.");
        Directory.CreateDirectory(filesFolder);
        string name = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        string path = Path.Combine(filesFolder, name), part = path + PartSuffix;
        long size;
        try
        {
            await using (var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write))
            {
                var buffer = new byte[81920];
                size = 0;
                for (int read; (read = await body.ReadAsync(buffer)) > 0;)
                {
                    size += read;
                    if (size > MaxFileBytes) throw ApiException.TooLarge($"A file holds at most {MaxFileBytes} bytes.");
                    await file.WriteAsync(buffer.AsMemory(0, read));
                }
            }
            await database.InTransactionAsync(sql => sql.ExecuteAsync(
                "INSERT INTO record_files (name, owner_id, original_name, size, created_at) VALUES (@n, @o, @on, @s, @t)",
                ("@n", name), ("@o", caller.AccountId), ("@on", originalName), ("@s", size), ("@t", clock.GetUtcNow().ToUnixTimeSeconds())));
            File.Move(part, path);
        }
        catch
        {
            File.Delete(part);
            throw;
        }
        return new JsonObject
        {
            [ServiceWireTexts.TypeKey] = ServiceProtocolTexts.StoredFileTypeName,
            [ServiceProtocolTexts.StoredFileNameKey] = name,
            [ServiceProtocolTexts.StoredFileSecondKey] = originalName,
            [ServiceProtocolTexts.StoredFileUrlKey] = baseUrl + ServiceProtocolTexts.ServicePrefix + ServiceProtocolTexts.FilePathPrefix + name,
        };
    }

    /// <summary>The path of a stored file, from its name or its whole address; null when there is none.</summary>
    public async Task<string?> FindFileAsync(string nameOrUrl)
    {
        string name = StoredName(nameOrUrl);
        var known = await database.ReadAsync(sql => sql.ScalarAsync("SELECT 1 FROM record_files WHERE name = @n", ("@n", name)));
        string path = Path.Combine(filesFolder, name);
        return known != null && File.Exists(path) ? path : null;
    }

    /// <summary>
    /// At start: an upload whose record committed but whose move a kill cut off is finished; other temporary
    /// files and files whose record is gone (a delete cut off between the two) are removed.
    /// </summary>
    public async Task TidyFilesAsync()
    {
        if (!Directory.Exists(filesFolder)) return;
        var known = (await database.ReadAsync(sql => sql.QueryAsync("SELECT name FROM record_files", r => r.GetString(0)))).ToHashSet(StringComparer.Ordinal);
        int removed = 0;
        foreach (var path in Directory.EnumerateFiles(filesFolder).ToList())
        {
            string file = Path.GetFileName(path);
            try
            {
                if (file.EndsWith(PartSuffix, StringComparison.Ordinal) && known.Contains(file[..^PartSuffix.Length])
                    && !File.Exists(path[..^PartSuffix.Length]))
                    File.Move(path, path[..^PartSuffix.Length]);
                else if (file.EndsWith(PartSuffix, StringComparison.Ordinal) || !known.Contains(file))
                {
                    File.Delete(path);
                    removed++;
                }
            }
            catch (IOException e) { log.LogWarning(e, "A left-over upload file could not be tidied."); }
        }
        if (removed > 0) log.LogInformation("Removed {Count} file(s) of uploads cut off before their record.", removed);
    }

    /// <summary>Deletes a file its uploader asks to delete.</summary>
    public async Task DeleteFileAsync(string nameOrUrl, RecordCaller caller)
    {
        if (!caller.SignedIn) throw ApiException.Unauthorized("A file delete needs a signed-in user.");
        string name = StoredName(nameOrUrl);
        var owner = (string?)await database.ReadAsync(sql => sql.ScalarAsync("SELECT owner_id FROM record_files WHERE name = @n", ("@n", name)))
            ?? throw ApiException.NotFound("There is no such file.");
        if (owner != caller.AccountId) throw ApiException.Forbidden("Only its uploader may delete a file.");
        await database.InTransactionAsync(sql => sql.ExecuteAsync("DELETE FROM record_files WHERE name = @n", ("@n", name)));
        File.Delete(Path.Combine(filesFolder, name));
    }

    // Names the server makes are 32 hexadecimal digits; anything else names no file, so no path can leave the folder.
    private static string StoredName(string nameOrUrl)
    {
        // A whole address arrives as one escaped segment; the name is its last path segment.
        string text = Uri.UnescapeDataString(nameOrUrl);
        string last = text[(text.LastIndexOf('/') + 1)..];
        return last.Length == 32 && last.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f')
            ? last
            : throw ApiException.NotFound("There is no such file.");
    }

    // ---- text-message codes ----

    /// <summary>Makes a six-digit code for the number; on loopback the message goes to the outbox. The reply is the request's id.</summary>
    public async Task<int> RequestCodeAsync(JsonObject body)
    {
        string target = Phone(body);
        string code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        // The id the insert made; a MAX(id) read after it could be another request's committed meanwhile.
        long id = await database.InTransactionAsync(async sql => Convert.ToInt64(await sql.ScalarAsync(
            "INSERT INTO record_codes (target, code_hash, state, attempts, expires_at) VALUES (@t, @h, @s, 0, @e) RETURNING id",
            ("@t", target), ("@h", CodeHash(target, code)), ("@s", ServiceProtocolTexts.CodeStateSent),
            ("@e", clock.GetUtcNow().Add(_codeLifetime).ToUnixTimeSeconds()))));
        outbox.Write(target, $"Your Gridbots code is {code}.");
        log.LogInformation("A code was requested; its message is in the outbox.");
        return (int)id;
    }

    // Keyed with the server's secret: a million codes are tried in a second against a plain hash, but not
    // without the key. The key is applied over the plain digest, so rows stored before the key convert.
    private string CodeHash(string target, string code) => secret.Keyed(Passwords.Digest(target + ":" + code));

    /// <summary>Checks the newest open code of the number; five wrong tries close it.</summary>
    public async Task CheckCodeAsync(JsonObject body, string code)
    {
        string target = Phone(body);
        bool ok = await database.InTransactionAsync(async sql =>
        {
            var row = await sql.QueryFirstAsync(
                // The row is held for the check: racing wrong guesses are counted one after another, so no more
                // than the allowed tries are ever compared with the code.
                $"SELECT id, code_hash, attempts, expires_at FROM record_codes WHERE target = @t AND state = @s ORDER BY id DESC LIMIT 1{database.ForUpdateClause}",
                r => (Id: Convert.ToInt64(r.GetValue(0)), Hash: r.GetString(1), Attempts: Convert.ToInt32(r.GetValue(2)), Expires: Convert.ToInt64(r.GetValue(3))),
                ("@t", target), ("@s", ServiceProtocolTexts.CodeStateSent));
            if (row.Hash == null || row.Expires < clock.GetUtcNow().ToUnixTimeSeconds()) return false;
            if (CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(row.Hash), Encoding.ASCII.GetBytes(CodeHash(target, code))))
            {
                await sql.ExecuteAsync("UPDATE record_codes SET state = @s WHERE id = @i", ("@s", ServiceProtocolTexts.CodeStateChecked), ("@i", row.Id));
                return true;
            }
            await sql.ExecuteAsync("UPDATE record_codes SET attempts = attempts + 1, state = CASE WHEN attempts + 1 >= @m THEN @x ELSE state END WHERE id = @i",
                ("@m", CodeAttempts), ("@x", ServiceProtocolTexts.CodeStateExpired), ("@i", row.Id));
            return false;
        });
        if (!ok) throw ApiException.BadRequest("The code is wrong or has expired.");
    }

    /// <summary>The state of a code request and whether it is over.</summary>
    public async Task<(string State, bool Done)> CodeStateAsync(string id)
    {
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long n)) throw ApiException.NotFound("There is no such request.");
        var row = await database.ReadAsync(sql => sql.QueryFirstAsync("SELECT state, expires_at FROM record_codes WHERE id = @i",
            r => (State: r.GetString(0), Expires: Convert.ToInt64(r.GetValue(1))), ("@i", n)));
        if (row.State == null) throw ApiException.NotFound("There is no such request.");
        string state = row.State == ServiceProtocolTexts.CodeStateSent && row.Expires < clock.GetUtcNow().ToUnixTimeSeconds()
            ? ServiceProtocolTexts.CodeStateExpired
            : row.State;
        return (state, state != ServiceProtocolTexts.CodeStateSent);
    }

    private static string Phone(JsonObject body)
    {
        if (!RecordValues.TryText(body[ServiceProtocolTexts.FileRecordTargetKey], out var target)
            || target.Length is < 3 or > 20 || !target.All(c => char.IsAsciiDigit(c) || c is '+' or ' ' or '-'))
            throw ApiException.BadRequest($"'{ServiceProtocolTexts.FileRecordTargetKey}' must be a phone number.");
        return target;
    }

    // ---- metrics ----

    public async Task<JsonObject> SubmitMetricsAsync(JsonObject body, RecordCaller caller)
    {
        string text = body.ToJsonString();
        if (text.Length > 16 * 1024) throw ApiException.TooLarge("A metrics record holds at most 16 KiB.");
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        long id = await database.InTransactionAsync(async sql => Convert.ToInt64(await sql.ScalarAsync(
            "INSERT INTO record_metrics (account_id, data, created_at) VALUES (@a, @d, @t) RETURNING id", ("@a", caller.AccountId), ("@d", text), ("@t", now))));
        return new JsonObject
        {
            [ServiceWireTexts.TypeKey] = ServiceProtocolTexts.StoredFileTypeName,
            [ServiceProtocolTexts.StoredFileNameKey] = id.ToString(CultureInfo.InvariantCulture),
            [ServiceProtocolTexts.StoredFileSecondKey] = RecordValues.Stamp(DateTimeOffset.FromUnixTimeSeconds(now)),
        };
    }

    // ---- statistics ----

    /// <summary>
    /// Groups the readable records of the table that the where clause selects by the group keys, with the count
    /// and the sum, maximum, minimum and average of the named numeric keys of each group; the having clause then
    /// filters the groups like a where clause.
    /// </summary>
    public async Task<JsonArray> StatisticsAsync(JsonObject body, RecordCaller caller)
    {
        var source = records.SourceFor(caller);
        if (!RecordValues.TryText(body[ServiceWireTexts.QueryTableKey], out var table)) throw ApiException.BadRequest($"The statistics need a '{ServiceWireTexts.QueryTableKey}'.");
        var filter = await RecordFilter.CompileAsync(body[ServiceWireTexts.QueryWhereKey] as JsonObject, source);
        var rows = await records.ReadableAsync(table, filter, caller);
        var groupBy = Names(body[ServiceWireTexts.StatsGroupByKey]);
        var aggregates = new (string Name, string Prefix, Func<IReadOnlyList<double>, double> Apply)[]
        {
            (ServiceWireTexts.StatsAggregateKey, "sum_", v => v.Sum()),
            (ServiceWireTexts.StatsMaximumKey, "max_", v => v.Max()),
            (ServiceWireTexts.StatsMinimumKey, "min_", v => v.Min()),
            (ServiceWireTexts.StatsAverageKey, "average_", v => v.Average()),
        };
        var groups = rows.GroupBy(r => new JsonArray(groupBy.Select(k => r[k]?.DeepClone()).ToArray()).ToJsonString());
        var result = new List<JsonObject>();
        foreach (var group in groups)
        {
            var first = group.First();
            var entry = new JsonObject();
            foreach (var key in groupBy) entry[key] = first[key]?.DeepClone();
            entry[ServiceWireTexts.CountKey] = group.Count();
            foreach (var (name, prefix, apply) in aggregates)
            {
                foreach (var key in Names(body[name]))
                {
                    var numbers = group.Select(r => RecordValues.TryNumber(r[key], out double d) ? (double?)d : null).Where(d => d != null).Select(d => d!.Value).ToList();
                    entry[prefix + key] = numbers.Count == 0 ? null : RecordValues.Finite(apply(numbers), $"'{prefix + key}'");
                }
            }
            result.Add(entry);
        }
        var having = await RecordFilter.CompileAsync(body[ServiceWireTexts.StatsHavingKey] as JsonObject, source);
        return new JsonArray(result.Where(having.Test).Select(JsonNode (e) => e).ToArray());
    }

    private static List<string> Names(JsonNode? node) => node switch
    {
        JsonArray list => list.Select(e => RecordValues.TryText(e, out var s) ? s : "").Where(s => s.Length > 0).ToList(),
        JsonValue v when RecordValues.TryText(v, out var s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList(),
        _ => [],
    };

    // ---- functions ----

    /// <summary>Runs one of the service's functions; its result as JSON text.</summary>
    public async Task<string> CallAsync(string name, JsonObject arguments, RecordCaller caller)
    {
        switch (name)
        {
            case ServiceProtocolTexts.EchoFunction:
                return arguments.ToJsonString();
            case ServiceProtocolTexts.SumFunction:
            {
                if (arguments[ServiceProtocolTexts.FunctionValuesKey] is not JsonArray values || !values.All(v => RecordValues.TryNumber(v, out _)))
                    throw ApiException.BadRequest($"'{name}' needs '{ServiceProtocolTexts.FunctionValuesKey}', a list of numbers.");
                return JsonValue.Create(RecordValues.Finite(values.Sum(v => v!.GetValue<double>()), $"The sum of '{ServiceProtocolTexts.FunctionValuesKey}'"))!.ToJsonString();
            }
            case ServiceProtocolTexts.CountFunction:
            {
                if (!RecordValues.TryText(arguments[ServiceProtocolTexts.FunctionTableKey], out var table))
                    throw ApiException.BadRequest($"'{name}' needs '{ServiceProtocolTexts.FunctionTableKey}'.");
                return (await records.ReadableAsync(table, RecordFilter.All, caller)).Count.ToString(CultureInfo.InvariantCulture);
            }
            default:
                throw ApiException.NotFound($"There is no function '{name}'.");
        }
    }
}
