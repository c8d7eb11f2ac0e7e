/*
 * Maps the game's HTTP endpoints onto GameStore: each handler reads its fields from the body,
 * calls one store method and writes the answer as JSON. Text, registration and login run without a
 * session; the other routes pass a session filter first, and their handlers take the caller's
 * identity from SessionFilter.Of. Routes on the player group share one filter, while four others
 * attach an Account filter holding their own field reader, which the handler runs again for the
 * values. Most array replies are positional, so the order of the write calls is part of the
 * contract with the client.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Mvc;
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
    /// <summary>
    /// Upper lengths handed to the body readers. Names share the session filter's id limit, and the
    /// unit text limit of 16,384 applies to the layout and the program separately.
    /// </summary>
    private const int NameLength = SessionFilter.IdLength, SecretLength = 128, UnitTextLength = 16 * 1024;

    /// <summary>
    /// Within strips the group prefix from each shared route ("/game/level" becomes "/level") and
    /// throws for a route outside its group, so a mismatch stops the mapping itself instead of
    /// leaving a wrong path to be found by a request.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        var account = app.MapGroup(GameRouteGroups.Account);
        var game = app.MapGroup(GameRouteGroups.Game);
        // The empty prefix leaves paths unchanged; the nested group exists so that the filter
        // covers just the routes mapped on it and not those mapped on game directly.
        var player = game.MapGroup("").AddEndpointFilter(SessionFilter.Player);

        game.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.Text), async (RequestBody _, [FromServices] GameStore store) =>
        {
            string text = await store.TextAsync();
            return JsonReply.Ok(w => w.WriteStringValue(text));
        });

        var registration = account.MapPost(GameRouteGroups.Within(GameRouteGroups.Account, GameServerRoutes.Registration), async (RequestBody body, [FromServices] GameStore store, ILogger<GameStore> log) =>
        {
            string name = body.Text(GameWireKeys.Name, NameLength);
            string password = body.Text(GameWireKeys.Password, SecretLength);
            // Device and code may be empty. The store keeps an empty device as NULL rather than as
            // a hash of nothing.
            string device = body.TextOrEmpty(GameWireKeys.Device, SecretLength);
            string code = body.TextOrEmpty(GameWireKeys.Code, SecretLength);
            // The starting balance a client asks for is read for its shape only: the server applies its own.
            body.Int(GameWireKeys.StartingBalance, int.MinValue, int.MaxValue);
            // A name already taken comes back as a refusal code in a normal reply, including when
            // two registrations of it race and the unique constraint decides.
            int answer = await store.RegisterAsync(name, password, device, code);
            if (answer == GameWireValues.Created) log.LogInformation("An account was registered.");
            return JsonReply.Int(answer);
        });
        registration.RequireRateLimiting(AddressRateLimits.SignUpPolicy);

        var login = account.MapPost(GameRouteGroups.Within(GameRouteGroups.Account, GameServerRoutes.Login), async (RequestBody body, [FromServices] GameStore store) =>
        {
            string name = body.Text(GameWireKeys.Name, NameLength);
            string password = body.Text(GameWireKeys.Password, SecretLength);
            var signedIn = await store.LoginAsync(name, password);
            // Unknown name, wrong password and an account deleted during the login give the same
            // null, so the client cannot tell them apart.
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

        // This route sits in the account group, outside the player filter, so it has to attach a
        // session filter of its own.
        account.MapPost(GameRouteGroups.Within(GameRouteGroups.Account, GameServerRoutes.DeviceBinding), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            var (name, password, device, code) = BindingFields(body);
            // The store compares the name and password with the session's account, so a valid
            // session alone does not bind a device.
            return JsonReply.Int(await store.BindAsync(SessionFilter.Of(http), name, password, device, code));
        }).AddEndpointFilter(SessionFilter.Account(body => BindingFields(body)));

        player.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.Balance), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            var session = SessionFilter.Of(http);
            // The profile comes from the session, not from a field read here, as in the other
            // player routes.
            int balance = await store.BalanceAsync(session.ProfileId);
            return JsonReply.Ok(w =>
            {
                w.WriteStartArray();
                w.WriteNumberValue(balance);
                w.WriteEndArray();
            });
        });

        player.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.RecordList), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            var session = SessionFilter.Of(http);
            var records = await store.RecordListAsync(session);
            // The store has already returned the complete list, so the writer loops over rows in
            // memory and needs no database connection.
            return JsonReply.Streamed(w =>
            {
                w.WriteStartArray();
                foreach (var record in records)
                {
                    var unit = record.Unit;
                    // Seven positions per record: name, layout, program, number, points, offer,
                    // owner. An offered seed unit ends with an array of the player's profile id
                    // and then null; a unit the player owns and is not offered ends with null and
                    // then the owner's account id.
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

        player.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.Sale), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            var session = SessionFilter.Of(http);
            string name = body.Text(GameWireKeys.Name, NameLength);
            // The amount is the sum of the unit's points, a tenth of its purchase price: points 30
            // and 20 sell for 50 and cost 500 to buy.
            int amount = await store.SellAsync(session, name) ?? throw ApiException.Conflict("No record of that name is offered to the player.");
            return JsonReply.Int(amount);
        });

        player.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.Purchase), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            var session = SessionFilter.Of(http);
            string name = body.Text(GameWireKeys.Name, NameLength);
            // The balance is the one before the purchase, and a balance that is too low is
            // answered with the same pair, not a conflict. For a price of 500, a balance of 800
            // means bought with 300 left, while 300 means nothing was bought.
            var (price, balance) = await store.BuyAsync(session, name) ?? throw ApiException.Conflict("No record of that name is offered to the player.");
            return JsonReply.Ok(w =>
            {
                w.WriteStartArray();
                w.WriteNumberValue(price);
                w.WriteNumberValue(balance);
                w.WriteEndArray();
            });
        });

        game.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.Level), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            // Layout and program are checked in here too, but not returned: starting a match needs
            // just the best value and the stake.
            var (best, stake) = LevelFields(body);
            var opponent = await store.StartMatchAsync(SessionFilter.Of(http), best, stake);
            // Null covers both a balance below the stake and no opponent to serve; the stake
            // itself is not taken until the match is lost or settled.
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
        }).AddEndpointFilter(SessionFilter.Account(body => LevelFields(body)));

        player.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.Loss), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            var session = SessionFilter.Of(http);
            string name = body.Text(GameWireKeys.Name, NameLength);
            int stake = Stake(body);
            // The match is found by opponent name and stake, the latest one first, so both must
            // equal what the match was started with. Repeating a loss already paid succeeds
            // without charging again, which makes a retry harmless to the balance.
            if (!await store.PayLossAsync(session, name, stake))
                throw ApiException.Conflict("There is no open match against that opponent for that stake, or the balance does not cover it.");
            return JsonReply.Ok("{}");
        });

        player.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.Settlement), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            var session = SessionFilter.Of(http);
            string name = body.Text(GameWireKeys.Name, NameLength);
            int stake = Stake(body);
            // These texts are stored with the new unit and later served to other players as an
            // opponent, hence the check that each is a JSON object within the limit.
            string layout = body.JsonObjectText(GameWireKeys.Layout, UnitTextLength);
            string program = body.JsonObjectText(GameWireKeys.Program, UnitTextLength);
            // A refusal has the same shape as a success, with a reserved name and 0, so the client
            // must look at the name and not at the status. A repeated settlement returns the first
            // one's name and number.
            var (resultName, value) = await store.SettleAsync(session, name, stake, layout, program);
            return JsonReply.Ok(w =>
            {
                w.WriteStartArray();
                w.WriteStringValue(resultName);
                w.WriteNumberValue(value);
                w.WriteEndArray();
            });
        });

        game.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.Result), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
        {
            var (name, value) = ResultFields(body);
            // The store keeps the larger value, so a lower or repeated report succeeds and changes
            // nothing.
            await store.ReportAsync(SessionFilter.Of(http), name, value);
            return JsonReply.Ok("{}");
        }).AddEndpointFilter(SessionFilter.Account(body => ResultFields(body)));

        // Despite its name this route changes data: it withdraws the player's live units of that
        // name and clears their owner, layout and program. A second call finds nothing to withdraw
        // and gets the refused code.
        game.MapPost(GameRouteGroups.Within(GameRouteGroups.Game, GameServerRoutes.NameCheck), async (HttpContext http, RequestBody body, [FromServices] GameStore store) =>
            JsonReply.Int(await store.TakeBackAsync(SessionFilter.Of(http), NameCheckFields(body))))
            .AddEndpointFilter(SessionFilter.Account(body => NameCheckFields(body)));
    }

    // The fields of the routes that check their body before the session (see SessionFilter), read the same way by
    // the filter and by the handler.
    private static (string Name, string Password, string Device, string Code) BindingFields(RequestBody body) => (
        body.Text(GameWireKeys.Name, NameLength), body.Text(GameWireKeys.Password, SecretLength),
        body.TextOrEmpty(GameWireKeys.Device, SecretLength), body.TextOrEmpty(GameWireKeys.Code, SecretLength));

    /// <summary>
    /// The two JSON reads are there for their checks alone, so a bad layout or program stops the
    /// request before a match is opened.
    /// </summary>
    private static (int Best, int Stake) LevelFields(RequestBody body)
    {
        int best = body.Int(GameWireKeys.Best, int.MinValue, int.MaxValue);
        int stake = Stake(body);
        body.JsonObjectText(GameWireKeys.Layout, UnitTextLength);
        body.JsonObjectText(GameWireKeys.Program, UnitTextLength);
        return (best, stake);
    }

    private static (string Name, int Value) ResultFields(RequestBody body) =>
        (body.Text(GameWireKeys.Name, NameLength), body.Int(GameWireKeys.Value, int.MinValue, int.MaxValue));

    private static string NameCheckFields(RequestBody body) => body.Text(GameWireKeys.Name, NameLength);

    /// <summary>
    /// The lower bound matters to the balance: the store charges by adding the negated stake, so a
    /// stake of -5 would pay the player 5. Zero is allowed and costs nothing. Level, loss and
    /// settlement share this range because the stake is part of how a match is found again.
    /// </summary>
    private static int Stake(RequestBody body) => body.Int(GameWireKeys.Stake, 0, 1_000_000);

    /// <summary>
    /// Each amount becomes an object with a single key, so 30 and 20 give an array of two objects;
    /// no amounts give an empty array.
    /// </summary>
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
}
