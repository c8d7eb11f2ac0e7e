namespace Gridbots.Game.Net.Game;

// The game and the game server both reference this assembly, so the two cannot disagree on a path, a method,
// a header or a body key. It depends on no other game code.

/// <summary>The routes of the game server: one path per request kind, all sent with one method and one header.</summary>
public static class GameServerRoutes
{
    /// <summary>The method of every request kind.</summary>
    public const string Method = "POST";

    /// <summary>The one fixed header every request carries, and its value.</summary>
    public const string HeaderName = "Content-Type";

    public const string HeaderValue = "application/json";

    /// <summary>The header that carries the session token of the signed-in player.</summary>
    public const string SessionHeader = "X-Gridbots-Session";

    /// <summary>The records owned by or offered to the player.</summary>
    public const string RecordList = "/game/records";

    /// <summary>The server's text for the player to read.</summary>
    public const string Text = "/game/text";

    /// <summary>The sale of an offered record: the reply is the amount paid to the player.</summary>
    public const string Sale = "/game/sale";

    /// <summary>The purchase of an offered record: the reply is the price and the balance before the purchase.</summary>
    public const string Purchase = "/game/purchase";

    /// <summary>The payment of the stake of a lost match.</summary>
    public const string Loss = "/game/loss";

    /// <summary>The settlement of a won match.</summary>
    public const string Settlement = "/game/settlement";

    /// <summary>A result to keep as the player's best value for a name.</summary>
    public const string Result = "/game/result";

    /// <summary>The take-back of an owned record by its name.</summary>
    public const string NameCheck = "/game/name-check";

    /// <summary>The opponent of a match for a stake.</summary>
    public const string Level = "/game/level";

    /// <summary>The player's balance.</summary>
    public const string Balance = "/game/balance";

    /// <summary>Sign-in by account name and password.</summary>
    public const string Login = "/account/login";

    /// <summary>A new account.</summary>
    public const string Registration = "/account/register";

    /// <summary>A device and code bound to the signed-in account.</summary>
    public const string DeviceBinding = "/account/bind";
}

/// <summary>The keys of the request bodies and of the objects inside replies.</summary>
public static class GameWireKeys
{
    public const string UserId = "userId";
    public const string ProfileId = "profileId";
    public const string Name = "name";
    public const string Stake = "stake";
    public const string Value = "value";
    public const string Layout = "layout";
    public const string Program = "program";

    /// <summary>The player's stored best value that the level request sends, to be served an opponent near it.</summary>
    public const string Best = "best";

    /// <summary>The int member of each object in a record's amount list and in the opponent's amount list.</summary>
    public const string Points = "points";

    public const string Password = "password";
    public const string Device = "device";
    public const string Code = "code";
    public const string StartingBalance = "startingBalance";

    /// <summary>The member of every error reply that says what was wrong.</summary>
    public const string Error = "error";
}

/// <summary>The stored preferences of play against the game server.</summary>
public static class GamePreferenceKeys
{
    /// <summary>
    /// The player's best value, one int: the library's merge stores the largest number of the player's own units,
    /// a settled match raises it, the level request sends it and the account shows it as the record.
    /// </summary>
    public const string BestValue = "match.best";
}

/// <summary>Values with a fixed meaning in replies.</summary>
public static class GameWireValues
{
    /// <summary>The settlement reply's name when the server refuses to settle (no open match of that opponent and stake).</summary>
    public const string SettlementRefusedName = "-";

    /// <summary>The level request's best value when the player has none stored.</summary>
    public const int NoBestValue = int.MaxValue;

    /// <summary>Registration reply: the account was created.</summary>
    public const int Created = 0;

    /// <summary>Registration reply: the name is taken or the account cannot be made.</summary>
    public const int RegistrationRefused = 2;

    /// <summary>Binding and name-check reply: accepted.</summary>
    public const int Accepted = 0;

    /// <summary>Binding and name-check reply: refused.</summary>
    public const int Refused = 1;
}
