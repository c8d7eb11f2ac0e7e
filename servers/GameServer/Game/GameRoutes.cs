using System.Text.Json;
using Gridbots.Game.Net.Game;
using Gridbots.Server.Hosting;

namespace Gridbots.Server.Game;

/// <summary>
/// The routes the game sends through its request frame: one per request kind, each a POST of a JSON object.
/// A route that acts for a player needs the session token of that player's login in the session header, and
/// the user id (and profile id, where the body has one) must be the session's. Bodies are checked whole
/// before anything changes.
/// </summary>
public static class GameRoutes
{
    private const int NameLength = 64, SecretLength = 128, UnitTextLength = 16 * 1024;

    public static void Map(WebApplication app, GameStore store, ILogger log)
    {
        Post(app, GameServerRoutes.Text, async (_, _) =>
        {
            string text = await store.TextAsync();
            return JsonReply.Ok(w => w.WriteStringValue(text));
        });

        var registration = Post(app, GameServerRoutes.Registration, async (_, body) =>
        {
            string name = body.Text(GameWireKeys.Name, NameLength);
            string password = body.Text(GameWireKeys.Password, SecretLength);
            string device = body.TextOrEmpty(GameWireKeys.Device, SecretLength);
            string code = body.TextOrEmpty(GameWireKeys.Code, SecretLength);
            // The starting balance a client asks for is read for its shape only: the server applies its own.
            body.Int(GameWireKeys.StartingBalance, int.MinValue, int.MaxValue);
            int answer = await store.RegisterAsync(name, password, device, code);
            if (answer == GameWireValues.Created) log.LogInformation("An account was registered.");
            return JsonReply.Int(answer);
        });
        registration.RequireRateLimiting(AddressRateLimits.SignUpPolicy);

        var login = Post(app, GameServerRoutes.Login, async (_, body) =>
        {
            string name = body.Text(GameWireKeys.Name, NameLength);
            string password = body.Text(GameWireKeys.Password, SecretLength);
            var signedIn = await store.LoginAsync(name, password);
            if (signedIn == null) return JsonReply.Null();
            return JsonReply.Ok(w =>
            {
                w.WriteStartArray();
                w.WriteStringValue(signedIn.UserId);
                w.WriteStringValue(signedIn.Nickname);
                w.WriteStringValue(signedIn.ProfileId);
                w.WriteNumberValue(signedIn.Balance);
                w.WriteStringValue(signedIn.Token);
                w.WriteEndArray();
            });
        });
        login.RequireRateLimiting(AddressRateLimits.LoginPolicy);

        Post(app, GameServerRoutes.DeviceBinding, async (http, body) =>
        {
            string userId = body.Text(GameWireKeys.UserId, NameLength);
            string name = body.Text(GameWireKeys.Name, NameLength);
            string password = body.Text(GameWireKeys.Password, SecretLength);
            string device = body.TextOrEmpty(GameWireKeys.Device, SecretLength);
            string code = body.TextOrEmpty(GameWireKeys.Code, SecretLength);
            var session = await RequireSession(http, store, userId, null);
            return JsonReply.Int(await store.BindAsync(session, name, password, device, code));
        });

        Post(app, GameServerRoutes.Balance, async (http, body) =>
        {
            var session = await PlayerSession(http, store, body);
            int balance = await store.BalanceAsync(session.ProfileId);
            return JsonReply.Ok(w =>
            {
                w.WriteStartArray();
                w.WriteNumberValue(balance);
                w.WriteEndArray();
            });
        });

        Post(app, GameServerRoutes.RecordList, async (http, body) =>
        {
            var session = await PlayerSession(http, store, body);
            var records = await store.RecordListAsync(session);
            return JsonReply.Streamed(w =>
            {
                w.WriteStartArray();
                foreach (var record in records)
                {
                    var unit = record.Unit;
                    w.WriteStartArray();
                    w.WriteStringValue(unit.Name);
                    w.WriteStringValue(unit.Layout);
                    w.WriteStringValue(unit.Program);
                    w.WriteNumberValue(unit.Number);
                    WritePoints(w, unit.Points);
                    if (record.OfferedToPlayer)
                    {
                        // Only the asking player's own profile id: other players' ids stay private.
                        w.WriteStartArray();
                        w.WriteStringValue(session.ProfileId);
                        w.WriteEndArray();
                    }
                    else w.WriteNullValue();
                    if (unit.OwnerId == null) w.WriteNullValue();
                    else w.WriteStringValue(unit.OwnerId);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            });
        });

        Post(app, GameServerRoutes.Sale, async (http, body) =>
        {
            var session = await PlayerSession(http, store, body);
            string name = body.Text(GameWireKeys.Name, NameLength);
            int amount = await store.SellAsync(session, name) ?? throw ApiException.Conflict("No record of that name is offered to the player.");
            return JsonReply.Int(amount);
        });

        Post(app, GameServerRoutes.Purchase, async (http, body) =>
        {
            var session = await PlayerSession(http, store, body);
            string name = body.Text(GameWireKeys.Name, NameLength);
            var (price, balance) = await store.BuyAsync(session, name) ?? throw ApiException.Conflict("No record of that name is offered to the player.");
            return JsonReply.Ok(w =>
            {
                w.WriteStartArray();
                w.WriteNumberValue(price);
                w.WriteNumberValue(balance);
                w.WriteEndArray();
            });
        });

        Post(app, GameServerRoutes.Level, async (http, body) =>
        {
            string userId = body.Text(GameWireKeys.UserId, NameLength);
            int best = body.Int(GameWireKeys.Best, int.MinValue, int.MaxValue);
            int stake = Stake(body);
            body.JsonObjectText(GameWireKeys.Layout, UnitTextLength);
            body.JsonObjectText(GameWireKeys.Program, UnitTextLength);
            var session = await RequireSession(http, store, userId, null);
            var opponent = await store.StartMatchAsync(session, best, stake);
            if (opponent == null) return JsonReply.Null();
            return JsonReply.Ok(w =>
            {
                w.WriteStartArray();
                w.WriteStringValue(opponent.Name);
                w.WriteStringValue(opponent.Layout);
                w.WriteStringValue(opponent.Program);
                WritePoints(w, opponent.Points);
                w.WriteEndArray();
            });
        });

        Post(app, GameServerRoutes.Loss, async (http, body) =>
        {
            var session = await PlayerSession(http, store, body);
            string name = body.Text(GameWireKeys.Name, NameLength);
            int stake = Stake(body);
            if (!await store.PayLossAsync(session, name, stake))
                throw ApiException.Conflict("There is no open match against that opponent for that stake, or the balance does not cover it.");
            return JsonReply.Ok("{}");
        });

        Post(app, GameServerRoutes.Settlement, async (http, body) =>
        {
            var session = await PlayerSession(http, store, body);
            string name = body.Text(GameWireKeys.Name, NameLength);
            int stake = Stake(body);
            string layout = body.JsonObjectText(GameWireKeys.Layout, UnitTextLength);
            string program = body.JsonObjectText(GameWireKeys.Program, UnitTextLength);
            var (resultName, value) = await store.SettleAsync(session, name, stake, layout, program);
            return JsonReply.Ok(w =>
            {
                w.WriteStartArray();
                w.WriteStringValue(resultName);
                w.WriteNumberValue(value);
                w.WriteEndArray();
            });
        });

        Post(app, GameServerRoutes.Result, async (http, body) =>
        {
            string userId = body.Text(GameWireKeys.UserId, NameLength);
            string name = body.Text(GameWireKeys.Name, NameLength);
            int value = body.Int(GameWireKeys.Value, int.MinValue, int.MaxValue);
            var session = await RequireSession(http, store, userId, null);
            await store.ReportAsync(session, name, value);
            return JsonReply.Ok("{}");
        });

        Post(app, GameServerRoutes.NameCheck, async (http, body) =>
        {
            string userId = body.Text(GameWireKeys.UserId, NameLength);
            string name = body.Text(GameWireKeys.Name, NameLength);
            var session = await RequireSession(http, store, userId, null);
            return JsonReply.Int(await store.TakeBackAsync(session, name));
        });
    }

    private static RouteHandlerBuilder Post(WebApplication app, string path, Func<HttpContext, RequestBody, Task<IResult>> handle) =>
        app.MapPost(path, async (HttpContext http) =>
        {
            using var body = await RequestBody.ReadAsync(http.Request);
            return await handle(http, body);
        });

    private static int Stake(RequestBody body) => body.Int(GameWireKeys.Stake, 0, 1_000_000);

    private static void WritePoints(Utf8JsonWriter w, int[] points)
    {
        w.WriteStartArray();
        foreach (int p in points)
        {
            w.WriteStartObject();
            w.WriteNumber(GameWireKeys.Points, p);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The session of a body with the user id and profile id.</summary>
    private static Task<GameSession> PlayerSession(HttpContext http, GameStore store, RequestBody body)
    {
        string userId = body.Text(GameWireKeys.UserId, NameLength);
        string profileId = body.Text(GameWireKeys.ProfileId, NameLength);
        return RequireSession(http, store, userId, profileId);
    }

    /// <summary>The session named by the session header: 401 without a valid one, 403 when it is another player's.</summary>
    private static async Task<GameSession> RequireSession(HttpContext http, GameStore store, string userId, string? profileId)
    {
        string? token = http.Request.Headers[GameServerRoutes.SessionHeader];
        if (string.IsNullOrEmpty(token) || token.Length > 256)
            throw ApiException.Unauthorized("This request needs the session token of a login.");
        var session = await store.FindSessionAsync(token) ?? throw ApiException.Unauthorized("The session token is not valid; sign in again.");
        if (session.AccountId != userId || (profileId != null && session.ProfileId != profileId))
            throw ApiException.Forbidden("The session belongs to another player.");
        return session;
    }
}
