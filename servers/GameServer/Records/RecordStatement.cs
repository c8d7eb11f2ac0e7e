/*
 * Turns a SELECT-like text into the table name, where object and page that a record find takes.
 * Parse has Tokens split the whole text first, then walks the list once, left to right, through
 * local functions that share the cursor `at`; `nextValue` separately counts the values used up by
 * ? marks. Nothing steps back, so clauses must come in the grammar's order. A broken rule ends the
 * parse with the bad request that Refused builds.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;

namespace Gridbots.Server.Records;

/// <summary>
/// The statement form the service accepts; nothing of it ever reaches the database as SQL. It is parsed here
/// into a where clause and a page, which run like a find:
/// <c>SELECT * | key[, key...] FROM table [WHERE key op ? [AND key op ?...]] [ORDER BY key [ASC|DESC][, ...]] [LIMIT n [OFFSET m]]</c>
/// with op one of = != &lt;&gt; &lt; &lt;= &gt; &gt;=, or <c>key IS [NOT] NULL</c>. Each ? takes the next of the given values.
/// </summary>
public static partial class RecordStatement
{
    public sealed record Parsed(string Table, JsonObject Where, RecordPage Page);

    /// <summary>
    /// Two-character operators stand before their one-character beginnings, because the first
    /// alternative that fits wins: otherwise "&lt;=" would split into "&lt;" and "=". Quotes and
    /// minus signs match nothing, so a compared value can only arrive through a ?.
    /// </summary>
    [GeneratedRegex(@"\s*(\*|,|\?|<=|>=|<>|!=|=|<|>|[A-Za-z_][A-Za-z0-9_]*|\d+)", RegexOptions.CultureInvariant)]
    private static partial Regex TokenPattern();

    public static Parsed Parse(string statement, JsonArray? values)
    {
        if (statement.Length > 2000) throw Refused("it is too long");
        var tokens = Tokens(statement);
        int at = 0, nextValue = 0;
        string Next() => at < tokens.Count ? tokens[at++] : throw Refused("it ends too early");
        // Only peeks, and is false at the end of the tokens; the caller advances `at` itself.
        // Keywords ignore case, while keys and table names keep theirs.
        bool Is(string word) => at < tokens.Count && string.Equals(tokens[at], word, StringComparison.OrdinalIgnoreCase);
        void Expect(string word)
        {
            if (!Is(word)) throw Refused($"'{word}' is expected");
            at++;
        }
        string Key()
        {
            string key = Next();
            if (!char.IsLetter(key[0]) && key[0] != '_') throw Refused($"'{key}' is not a key");
            return key;
        }

        Expect("SELECT");
        List<string>? keys = null;
        if (Is("*")) at++;
        else
        {
            keys = [Key()];
            while (Is(",")) { at++; keys.Add(Key()); }
        }
        Expect("FROM");
        string table = Key();
        var where = new JsonObject();
        if (Is("WHERE"))
        {
            at++;
            do
            {
                string key = Key();
                // Conditions on one key gather in one object: "score > ? AND score < ?" with 5 and
                // 10 leaves both bounds under score.
                JsonObject operators = where[key] as JsonObject ?? [];
                if (Is("IS"))
                {
                    at++;
                    bool not = Is("NOT");
                    if (not) at++;
                    Expect("NULL");
                    // IS NOT NULL stores true, IS NULL stores false; neither uses up a value.
                    operators[ServiceWireTexts.OperatorExists] = not;
                }
                else
                {
                    string op = Next();
                    Expect("?");
                    if (values == null || nextValue >= values.Count) throw Refused("it has more ? than values");
                    // A JSON node can have only one parent, and this one still belongs to the
                    // values array, so a copy goes into the where clause.
                    var value = values[nextValue++]?.DeepClone();
                    string name = op switch
                    {
                        "=" => "",
                        "!=" or "<>" => ServiceWireTexts.OperatorNotEqual,
                        "<" => ServiceWireTexts.OperatorLess,
                        "<=" => ServiceWireTexts.OperatorLessOrEqual,
                        ">" => ServiceWireTexts.OperatorGreater,
                        ">=" => ServiceWireTexts.OperatorGreaterOrEqual,
                        _ => throw Refused($"'{op}' is not a comparison"),
                    };
                    if (name.Length == 0)
                    {
                        // Equality joins the key's other conditions as a one-value list.
                        operators[ServiceWireTexts.OperatorOneOf] = new JsonArray(value);
                    }
                    else if (operators.ContainsKey(name)) throw Refused($"'{key}' has two '{op}' conditions");
                    else operators[name] = value;
                }
                where[key] = operators;
                if (!Is("AND")) break;
                at++;
            } while (true);
        }
        var order = new List<string>();
        if (Is("ORDER"))
        {
            at++;
            Expect("BY");
            do
            {
                string key = Key();
                if (Is("DESC")) { at++; key = ServiceWireTexts.OrderDescendingPrefix + key; }
                else if (Is("ASC")) at++;
                order.Add(key);
                if (!Is(",")) break;
                at++;
            } while (true);
        }
        int limit = RecordStore.DefaultLimit, skip = 0;
        if (Is("LIMIT"))
        {
            at++;
            // LIMIT 5000 becomes 1000 and LIMIT 0 yields no records; without the clause the
            // default of 100 holds.
            limit = Math.Clamp(Number(Next()), 0, RecordStore.MaxLimit);
            if (Is("OFFSET")) { at++; skip = Number(Next()); }
        }
        // Leftover tokens mean a clause out of order or unknown, such as a WHERE after ORDER BY or
        // an OFFSET without LIMIT.
        if (at != tokens.Count) throw Refused($"'{tokens[at]}' is not expected");
        if (values != null && nextValue != values.Count) throw Refused("it has fewer ? than values");
        return new Parsed(table, where, new RecordPage(order, skip, limit, keys, false, []));
    }

    private static List<string> Tokens(string statement)
    {
        var tokens = new List<string>();
        int at = 0;
        while (at < statement.Length)
        {
            if (char.IsWhiteSpace(statement[at])) { at++; continue; }
            var match = TokenPattern().Match(statement, at);
            // Match searches onward from `at`, so in "a;b" it would find "b" past the semicolon;
            // comparing the index refuses the skipped character instead.
            if (!match.Success || match.Index != at) throw Refused($"'{statement[at]}' is not allowed");
            tokens.Add(match.Groups[1].Value);
            at += match.Length;
        }
        return tokens;
    }

    /// <summary>
    /// Takes plain digits only, without sign or spaces; a number above int.MaxValue fails to parse
    /// and is refused too.
    /// </summary>
    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw Refused($"'{text}' is not a number");

    private static ApiException Refused(string why) => ApiException.BadRequest($"The statement is refused: {why}.");
}
