/*
 * Maps the HTTP surface of the record service and turns each request into calls on the accounts,
 * records and extras stores. The filters on the group run first, application before caller, and
 * the handlers then get a RecordRequest with the caller already known. Table routes go through
 * TableAsync to RunAsync, and batch entries reach RunAsync through BatchEntryAsync, so both share
 * one set of table rules. Handlers check the method themselves, since routes are mapped for all
 * methods. Refusals are thrown as ApiException; only the batch turns them into replies of its own.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;
using Microsoft.AspNetCore.Http.Features;

namespace Gridbots.Server.Records;

/// <summary>
/// The record service's routes under <see cref="ServiceProtocolTexts.ServicePrefix"/>. Every request names
/// the application in its headers; a session token, when sent, must be valid. A client that can send only GET
/// and POST carries the real method in the method header. Refusals are JSON errors with their HTTP status.
/// </summary>
public static class RecordRoutes
{
    /// <summary>
    /// Both limits are inclusive: 50 requests in a batch and 64 characters in a table name pass.
    /// </summary>
    private const int MaxBatch = 50, TableNameLength = 64;

    /// <summary>
    /// A null ApplicationKey turns the key check in ApplicationFilter off; the application id is
    /// checked either way.
    /// </summary>
    public sealed record Settings(string ApplicationId, string? ApplicationKey);

    /// <summary>
    /// The order of the two filters matters: an unknown application is refused before its session
    /// token costs a lookup.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app, ILogger log)
    {
        var group = app.MapGroup(ServiceProtocolTexts.ServicePrefix)
            .AddEndpointFilter<ApplicationFilter>()
            .AddEndpointFilter<CallerFilter>();

        // The table name comes from the client here, so TableAsync refuses the reserved names;
        // those tables are reached through the fixed paths mapped below.
        Route(group, ServiceProtocolTexts.RecordsPathPrefix + "{table}", r =>
            TableAsync(r.Http, r.Method, (string)r.Http.GetRouteValue("table")!, null, r.Caller, r.Records, r.Accounts));
        Route(group, ServiceProtocolTexts.RecordsPathPrefix + "{table}/{id}", r =>
            TableAsync(r.Http, r.Method, (string)r.Http.GetRouteValue("table")!, (string)r.Http.GetRouteValue("id")!, r.Caller, r.Records, r.Accounts));
        // The table is fixed by the route, not read from the address. Each turn of the loop has
        // its own path and table, so the handlers do not share the last pair.
        foreach (var (path, table) in new[]
        {
            (ServiceProtocolTexts.UsersPath, ServiceWireTexts.UserTable),
            (ServiceProtocolTexts.RolesPath, ServiceWireTexts.RoleTable),
            (ServiceProtocolTexts.DevicesPath, ServiceWireTexts.DeviceTable),
        })
        {
            // The rate limit is attached to the path without an id only, because a user is created
            // there; the path with an id is mapped without it.
            var tableRoute = Route(group, path, r => TableAsync(r.Http, r.Method, table, null, r.Caller, r.Records, r.Accounts));
            if (table == ServiceWireTexts.UserTable) tableRoute.RequireRateLimiting(AddressRateLimits.SignUpPolicy); // a create there is a sign-up
            Route(group, path + "/{id}", r =>
                TableAsync(r.Http, r.Method, table, (string)r.Http.GetRouteValue("id")!, r.Caller, r.Records, r.Accounts));
        }

        // The credentials are read from the query string, since a login is a GET without a body.
        Route(group, ServiceProtocolTexts.LoginPath, async r =>
        {
            Require(r.Method, HttpMethods.Get);
            var user = await r.Accounts.LoginAsync(r.Http.Request.Query[ServiceWireTexts.UserNameKey], r.Http.Request.Query[ServiceWireTexts.PasswordKey]);
            return Ok(user);
        }).RequireRateLimiting(AddressRateLimits.LoginPolicy);
        Route(group, ServiceProtocolTexts.PasswordResetPath, async r =>
        {
            Require(r.Method, HttpMethods.Post);
            await r.Accounts.RequestResetAsync(await BodyAsync(r.Http));
            return Ok(new JsonObject());
        });
        Route(group, ServiceProtocolTexts.PasswordResetCompletePath, async r =>
        {
            Require(r.Method, HttpMethods.Post);
            await r.Accounts.CompleteResetAsync(await BodyAsync(r.Http));
            return Ok(new JsonObject());
        });
        Route(group, ServiceProtocolTexts.EmailRequestPath, async r =>
        {
            Require(r.Method, HttpMethods.Post);
            r.Accounts.RequestVerification(await BodyAsync(r.Http));
            return Ok(new JsonObject());
        });
        // Entries run one after another in list order, so a later one sees what an earlier one
        // wrote, and replies keep the same order. A refused entry becomes an error reply: it
        // neither stops the rest nor undoes what was done before it.
        Route(group, ServiceProtocolTexts.BatchPath, async r =>
        {
            Require(r.Method, HttpMethods.Post);
            var body = await BodyAsync(r.Http);
            if (body[ServiceWireTexts.BatchRequestsKey] is not JsonArray requests) throw ApiException.BadRequest($"A batch needs '{ServiceWireTexts.BatchRequestsKey}'.");
            // Checked before the first entry runs, so a batch that is too long changes nothing.
            if (requests.Count > MaxBatch) throw ApiException.BadRequest($"A batch holds at most {MaxBatch} requests.");
            var replies = new JsonArray();
            foreach (var request in requests) replies.Add(await BatchEntryAsync(request, r.Caller, r.Records, r.Accounts));
            return Ok(replies);
        });
        Route(group, ServiceProtocolTexts.MetricsPath, async r =>
        {
            Require(r.Method, HttpMethods.Post);
            return Ok(await r.Extras.SubmitMetricsAsync(await BodyAsync(r.Http), r.Caller));
        });
        Route(group, ServiceProtocolTexts.StatsPath, async r =>
        {
            Require(r.Method, HttpMethods.Post);
            var results = await r.Extras.StatisticsAsync(await BodyAsync(r.Http), r.Caller);
            return Ok(new JsonObject { [ServiceWireTexts.ListResultsKey] = results });
        });
        Route(group, ServiceProtocolTexts.ServerTimePath, r =>
        {
            Require(r.Method, HttpMethods.Get);
            // The clock is read once, so the milliseconds and the text stamp describe the same
            // moment.
            var now = r.Clock.GetUtcNow();
            return Task.FromResult(Ok(new JsonObject
            {
                [ServiceWireTexts.CountReplyCountKey] = now.ToUnixTimeMilliseconds(),
                [ServiceWireTexts.CountReplyDetailKey] = RecordValues.Stamp(now),
            }));
        });
        Route(group, ServiceProtocolTexts.CodeRequestPath, async r =>
        {
            Require(r.Method, HttpMethods.Post);
            int id = await r.Extras.RequestCodeAsync(await BodyAsync(r.Http));
            return Ok(new JsonObject { [ServiceWireTexts.RequestIdKey] = id });
        });
        Route(group, ServiceProtocolTexts.CodeCheckPathPrefix + "{code}", async r =>
        {
            Require(r.Method, HttpMethods.Post);
            await r.Extras.CheckCodeAsync(await BodyAsync(r.Http), (string)r.Http.GetRouteValue("code")!);
            return Ok(new JsonObject { [ServiceWireTexts.ResultKey] = ServiceProtocolTexts.CodeStateChecked });
        });
        // Reports how far a code request has come. The id is handed over as text from the address,
        // and the reply carries both a state text and a flag.
        Route(group, ServiceProtocolTexts.RecordQueryPathPrefix + "{id}", async r =>
        {
            Require(r.Method, HttpMethods.Get);
            var (state, done) = await r.Extras.CodeStateAsync((string)r.Http.GetRouteValue("id")!);
            return Ok(new JsonObject { [ServiceWireTexts.StateTextKey] = state, [ServiceWireTexts.StateFlagKey] = done });
        });
        Route(group, ServiceProtocolTexts.StatementPath, async r =>
        {
            Require(r.Method, HttpMethods.Get);
            string statement = r.Http.Request.Query[ServiceProtocolTexts.StatementKey].ToString();
            // Without the parameter the values stay null, and the statement is parsed with none. A
            // parameter that is present must hold a JSON list.
            JsonArray? values = null;
            if (r.Http.Request.Query.TryGetValue(ServiceProtocolTexts.ValuesKey, out var text))
                values = RecordValues.ParseValue(text.ToString(), $"'{ServiceProtocolTexts.ValuesKey}'") as JsonArray
                    ?? throw ApiException.BadRequest($"'{ServiceProtocolTexts.ValuesKey}' must be a JSON list.");
            var parsed = RecordStatement.Parse(statement, values);
            // This route asks the record store directly and so does not pass the rule in RunAsync
            // that users cannot be listed. Refusing reserved names here keeps that rule whole.
            CheckTable(parsed.Table, allowReserved: false);
            var (results, _) = await r.Records.FindAsync(parsed.Table, parsed.Where, parsed.Page, r.Caller);
            return Ok(new JsonObject { [ServiceWireTexts.ListResultsKey] = new JsonArray(results.Select(JsonNode (r) => r).ToArray()) });
        });
        Route(group, ServiceProtocolTexts.FunctionPathPrefix + "{name}", async r =>
        {
            Require(r.Method, HttpMethods.Post);
            string result = await r.Extras.CallAsync((string)r.Http.GetRouteValue("name")!, await BodyAsync(r.Http), r.Caller);
            return Ok(new JsonObject { [ServiceWireTexts.ResultKey] = result });
        });
        // One path serves upload, delete and download. The mark at the end frees only a plain GET
        // from the application check; the caller filter still runs, so a bad session token is
        // refused on a download too.
        Route(group, ServiceProtocolTexts.FilePathPrefix + "{name}", async r =>
        {
            string name = (string)r.Http.GetRouteValue("name")!;
            if (r.Method == HttpMethods.Post)
            {
                // The size limit must be set before the body is read, because the server makes it
                // read-only once reading starts. That is why the upload passes the body stream on
                // unread.
                if (r.Http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = RecordExtras.MaxFileBytes;
                // Refuses early when the client declares too large a size. A request without a
                // declared length gives null, the comparison is then false, and the limit set
                // above has to catch it.
                if (r.Http.Request.ContentLength > RecordExtras.MaxFileBytes)
                    throw ApiException.TooLarge($"A file holds at most {RecordExtras.MaxFileBytes} bytes.");
                string baseUrl = $"{r.Http.Request.Scheme}://{r.Http.Request.Host}";
                return Ok(await r.Extras.UploadAsync(r.Http.Request.Body, name, r.Caller, baseUrl), StatusCodes.Status201Created);
            }
            if (r.Method == ServiceTransportTexts.FileDeleteMethod)
            {
                await r.Extras.DeleteFileAsync(name, r.Caller);
                return Ok(new JsonObject());
            }
            // Anything that was neither an upload nor a delete must be a GET from here on.
            Require(r.Method, HttpMethods.Get);
            string path = await r.Extras.FindFileAsync(name) ?? throw ApiException.NotFound("There is no such file.");
            // The type is the same for every file, whatever its name ends in.
            return Results.File(path, "application/octet-stream");
        }).WithMetadata(ApplicationFilter.PlainDownload);
        log.LogDebug("Record service routes mapped under {Prefix}.", ServiceProtocolTexts.ServicePrefix);
    }

    // Every method reaches the handler; the method header stands in for GET and POST (see RecordRequest).
    private static RouteHandlerBuilder Route(IEndpointRouteBuilder group, string pattern, Func<RecordRequest, Task<IResult>> handle) =>
        group.Map(pattern, ([AsParameters] RecordRequest request) => handle(request));

    /// <summary>
    /// Serves every table route: checks the name, reads the body if the method has one, and wraps
    /// the result of RunAsync. A null id means that the request addresses the table, not a record.
    /// </summary>
    private static async Task<IResult> TableAsync(HttpContext http, string method, string table, string? id, RecordCaller caller,
        RecordStore records, RecordAccounts accounts)
    {
        // The address tells where the name came from: under the records prefix it is the client's,
        // so reserved names are refused, while the other routes pass fixed ones. The trailing
        // slash is cut off because StartsWithSegments compares whole segments and would not match
        // with it.
        CheckTable(table, allowReserved: !http.Request.Path.StartsWithSegments(ServiceProtocolTexts.ServicePrefix + ServiceProtocolTexts.RecordsPathPrefix.TrimEnd('/')));
        // RunAsync relies on this: a create or update comes with a body that is not null. Other
        // methods leave the request body unread.
        JsonObject? body = method is "POST" or "PUT" ? await BodyAsync(http) : null;
        var (status, reply) = await RunAsync(method, table, id, body, http.Request.Query, caller, records, accounts);
        return Ok(reply, status);
    }

    /// <summary>One operation on a table, from a route or from a batch entry.</summary>
    private static async Task<(int Status, JsonObject Reply)> RunAsync(string method, string table, string? id, JsonObject? body,
        IQueryCollection? query, RecordCaller caller, RecordStore records, RecordAccounts accounts)
    {
        // Users and profiles are kept by the accounts, all other tables by the record store.
        // Callers must pass a body for POST and PUT; the query may be null, as it is for a batch
        // entry.
        bool users = table == ServiceWireTexts.UserTable, profiles = table == ServiceProtocolTexts.ProfileTable;
        if (id == null)
        {
            if (method == HttpMethods.Post)
            {
                if (users) return (StatusCodes.Status201Created, await accounts.SignUpAsync(body!));
                // Profiles can be read here but not created, updated or deleted, so each writing
                // branch makes this check before it touches the store.
                if (profiles) throw ProfileReadOnly();
                var (newId, created) = await records.CreateAsync(table, body!, caller);
                return (StatusCodes.Status201Created, new JsonObject { [ServiceWireTexts.CreatedAtKey] = created, [ServiceWireTexts.ObjectIdKey] = newId });
            }
            // Without an id only create and list exist; an update or delete of a whole table ends
            // here with 405.
            Require(method, HttpMethods.Get);
            if (users) throw ApiException.Forbidden("Users cannot be listed.");
            var page = Page(query);
            var where = query != null && query.TryGetValue(ServiceWireTexts.QueryWhereKey, out var w) ? RecordValues.ParseObject(w.ToString(), $"'{ServiceWireTexts.QueryWhereKey}'") : null;
            List<JsonObject> results;
            int? count;
            if (profiles)
            {
                // Profiles come from the accounts as a complete list, so the filter and the paging
                // that FindAsync does for other tables are done here.
                var filter = await RecordFilter.CompileAsync(where, records.SourceFor(caller));
                var all = (await accounts.ProfilesAsync(caller)).Where(filter.Test).ToList();
                // Counted before paging: with 30 matches, a skip of 20 and a limit of 100, the
                // reply holds 10 results and a count of 30.
                count = page.Count ? all.Count : null;
                results = all.Skip(page.Skip).Take(page.Limit).ToList();
            }
            else (results, count) = await records.FindAsync(table, where, page, caller);
            // The explicit JsonNode return type makes ToArray yield the array type that JsonArray
            // takes. The results must not belong to another JSON tree, because adding a node that
            // already has a parent throws.
            var reply = new JsonObject { [ServiceWireTexts.ListResultsKey] = new JsonArray(results.Select(JsonNode (r) => r).ToArray()) };
            // The count is left out of the reply, not sent as null, when the query did not ask for
            // it.
            if (count != null) reply[ServiceWireTexts.ListCountKey] = count;
            return (StatusCodes.Status200OK, reply);
        }
        switch (method)
        {
            case "GET":
                return (StatusCodes.Status200OK, users ? await accounts.GetUserAsync(id, caller)
                    : profiles ? await accounts.GetProfileAsync(id, caller)
                    : await records.GetAsync(table, id, caller));
            case "PUT":
            {
                if (profiles) throw ProfileReadOnly();
                string updated = users ? await accounts.UpdateUserAsync(id, body!, caller) : await records.UpdateAsync(table, id, body!, caller);
                return (StatusCodes.Status200OK, new JsonObject { [ServiceWireTexts.UpdatedAtKey] = updated });
            }
            case "DELETE":
                if (profiles) throw ProfileReadOnly();
                if (users) await accounts.DeleteUserAsync(id, caller);
                else await records.DeleteAsync(table, id, caller);
                return (StatusCodes.Status200OK, new JsonObject { [ServiceWireTexts.ResultKey] = id });
            // A POST to an address with an id lands here too, since ids are given out by the
            // service on create.
            default:
                throw new ApiException(StatusCodes.Status405MethodNotAllowed, $"A record does not take {method}.");
        }
    }

    /// <summary>
    /// Runs one entry and returns either its reply or its error, never throwing an ApiException.
    /// Any other exception passes through and ends the whole batch, although entries before it may
    /// already have been carried out.
    /// </summary>
    private static async Task<JsonObject> BatchEntryAsync(JsonNode? request, RecordCaller caller, RecordStore records, RecordAccounts accounts)
    {
        try
        {
            if (request is not JsonObject entry || !RecordValues.TryText(entry[ServiceWireTexts.BatchMethodKey], out var method)
                || !RecordValues.TryText(entry[ServiceWireTexts.BatchPathKey], out var path))
                throw ApiException.BadRequest($"A batch request needs '{ServiceWireTexts.BatchMethodKey}' and '{ServiceWireTexts.BatchPathKey}'.");
            // An entry may carry its own session token. The parameter is overwritten for this call
            // only, so the next entry starts again with the caller of the batch.
            if (RecordValues.TryText(entry[ServiceWireTexts.BatchSessionTokenKey], out var token)) caller = await accounts.CallerAsync(token);
            if (!path.StartsWith(ServiceWireTexts.BatchRecordPathPrefix, StringComparison.Ordinal))
                throw ApiException.BadRequest("A batch request must address a table.");
            // What follows the prefix is a table, or a table and an id. Unescaping comes after the
            // split, so an escaped separator inside an id does not count as a further part.
            var parts = path[ServiceWireTexts.BatchRecordPathPrefix.Length..].Split(ServiceWireTexts.BatchIdSeparator);
            if (parts.Length > 2 || parts[0].Length == 0) throw ApiException.BadRequest("A batch request's path is not a table or a record.");
            string table = Uri.UnescapeDataString(parts[0]);
            string? id = parts.Length == 2 ? Uri.UnescapeDataString(parts[1]) : null;
            // Batch paths name built-in tables directly, so those with a route are allowed here,
            // and the check runs on the unescaped name that will be used.
            CheckTable(table, allowReserved: true);
            method = method.ToUpperInvariant();
            if (method is not ("POST" or "PUT" or "DELETE")) throw ApiException.BadRequest("A batch holds creates, updates and deletes.");
            // A sign-up has its own route, limited per address; a batch of them would pass that limit by.
            if (method == "POST" && table == ServiceWireTexts.UserTable) throw ApiException.BadRequest("A batch signs up nobody: use the users route.");
            // A create must address a table, an update or delete a record with a non-empty id. A
            // DELETE with only a table is refused here, and so is a POST with an id.
            if ((method == "POST") != (id == null) || (id != null && id.Length == 0)) throw ApiException.BadRequest("A batch request's path does not fit its method.");
            // Only a delete goes without a body, which keeps the promise RunAsync needs for POST
            // and PUT.
            var body = method == "DELETE" ? null : entry[ServiceWireTexts.BatchBodyKey] as JsonObject ?? throw ApiException.BadRequest($"A batch {method} needs a '{ServiceWireTexts.BatchBodyKey}'.");
            // The clone frees the body from the batch's tree, so its parts can be attached to a
            // record. The status is dropped, because a successful entry is told by its reply key.
            var (_, reply) = await RunAsync(method, table, id, (JsonObject?)body?.DeepClone(), null, caller, records, accounts);
            return new JsonObject { ["success"] = reply };
        }
        catch (ApiException e)
        {
            return new JsonObject { [ServiceWireTexts.StatusFallbackMessageKey] = new JsonObject { [ServiceWireTexts.StatusCodeKey] = e.Status, [ServiceWireTexts.StatusMessageKey] = e.Message } };
        }
    }

    /// <summary>
    /// Reads the paging options of a list request. Missing options fall back to defaults, and
    /// malformed numbers are refused instead of ignored.
    /// </summary>
    private static RecordPage Page(IQueryCollection? query)
    {
        // A missing option reads as an empty text. One that is given several times is joined with
        // commas, so repeated key lists add up.
        string Get(string key) => query != null && query.TryGetValue(key, out var v) ? v.ToString() : "";
        int Int(string key, int fallback, int max)
        {
            string text = Get(key);
            if (text.Length == 0) return fallback;
            // The sign is allowed in parsing only so that the range test sees it: "-1" is refused,
            // as is a number too large for int. A value above the maximum is lowered to it without
            // an error.
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= 0
                ? Math.Min(n, max)
                : throw ApiException.BadRequest($"'{key}' must be a whole number of at least 0.");
        }
        // Blank entries vanish and spaces are trimmed: "a, ,b" gives a and b.
        List<string> Keys(string key) => Get(key).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        var selected = Keys(ServiceWireTexts.QueryKeysKey);
        // An empty selection is passed as null, which keeps "no selection asked for" apart from a
        // list of keys. The skip has no upper bound of its own, while the limit is capped by the
        // store's maximum.
        return new RecordPage(Keys(ServiceWireTexts.QueryOrderKey), Int(ServiceWireTexts.QuerySkipKey, 0, int.MaxValue), Int(ServiceWireTexts.QueryLimitKey, RecordStore.DefaultLimit, RecordStore.MaxLimit),
            selected.Count == 0 ? null : selected, Get(ServiceWireTexts.QueryCountKey) is "true" or "1", Keys(ServiceWireTexts.QueryIncludeKey));
    }

    /// <summary>
    /// Checks the characters first and the reserved prefix second. With allowReserved false any
    /// reserved name is refused; with true the three built-in tables that have routes pass, and
    /// other reserved names do not. Ordinary names such as Robot_2 pass both ways, while a name
    /// with a dot or a slash fails. The prefix is compared with case.
    /// </summary>
    private static void CheckTable(string table, bool allowReserved)
    {
        if (table.Length is 0 or > TableNameLength || !table.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            throw ApiException.BadRequest($"A table name is 1 to {TableNameLength} letters, digits, '_' or '-'.");
        if (!allowReserved && table.StartsWith(ServiceWireTexts.ReservedTablePrefix, StringComparison.Ordinal))
            throw ApiException.BadRequest("Built-in tables have paths of their own.");
        if (allowReserved && table.StartsWith(ServiceWireTexts.ReservedTablePrefix, StringComparison.Ordinal)
            && table is not (ServiceWireTexts.UserTable or ServiceWireTexts.RoleTable or ServiceWireTexts.DeviceTable))
            throw ApiException.BadRequest("There is no such built-in table.");
    }

    /// <summary>
    /// Needed in the handlers because the routes accept every method. It compares the method the
    /// request stands for, so a POST that names another one in its header is judged by that name.
    /// </summary>
    private static void Require(string method, string wanted)
    {
        if (method != wanted) throw new ApiException(StatusCodes.Status405MethodNotAllowed, $"This route takes {wanted}, not {method}.");
    }

    /// <summary>
    /// Passes on the size limit in force for this request, which is null when the server sets none.
    /// A list, a plain value or a JSON null is refused, so handlers can rely on getting an object.
    /// </summary>
    private static async Task<JsonObject> BodyAsync(HttpContext http)
    {
        var limit = http.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize;
        return JsonInput.ParseNode(await JsonInput.ReadBodyAsync(http.Request, limit)) as JsonObject
            ?? throw ApiException.BadRequest("The body is not a JSON object.");
    }

    /// <summary>
    /// Writes the tree as it stands, with the service's JSON content type. The name covers other
    /// statuses as well: creates pass 201.
    /// </summary>
    private static IResult Ok(JsonNode reply, int status = StatusCodes.Status200OK) =>
        Results.Text(reply.ToJsonString(), JsonReply.ContentType, Encoding.UTF8, status);

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw stays at the call and the
    /// compiler knows the branch ends there.
    /// </summary>
    private static ApiException ProfileReadOnly() =>
        ApiException.Forbidden("A profile's balance changes only through the game's routes.");
}
