/*
 * Turns JSON text into plain objects by recursive descent, for the service code that reads it.
 * Parse makes a parser for one call, and ParseValue picks a method from the value's first
 * character; objects and arrays call back into ParseValue for their items. The methods share one
 * cursor, which each moves past what it has read, so the order of calls is the grammar itself. An
 * error throws and abandons the parser, so nothing is rolled back.
 */
using System.Buffers;
using System.Globalization;
using System.Text;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// Reads one JSON value from the start of a text into maps (keeping member order; a repeated key keeps its
/// last value), lists, texts, 64-bit integers, doubles, flags and null. Characters after the value are
/// ignored. Malformed input fails with a <see cref="FormatException"/>.
/// </summary>
internal sealed class ServiceJsonParser
{
    // A string ends at a quote; a backslash starts an escape; a raw control character is malformed.
    private static readonly SearchValues<char> StringStops = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    /// <summary>
    /// Boxed once, so that a flag in the result costs no allocation.
    /// </summary>
    private static readonly object True = true;
    private static readonly object False = false;

    private readonly string text;
    /// <summary>
    /// Index of the next unread character; it may equal the text's length, so reads either check
    /// the bound or go through Peek.
    /// </summary>
    private int position;
    /// <summary>
    /// Objects and arrays open at this point, raised by Enter and lowered when one closes.
    /// </summary>
    private int depth;
    /// <summary>
    /// Made at the first string with an escape and reused by later ones. Sharing is possible
    /// because ParseString never calls itself and copies the result out before returning.
    /// </summary>
    private StringBuilder? escaped;

    private ServiceJsonParser(string text)
    {
        this.text = text;
    }

    public static object? Parse(string text)
    {
        var parser = new ServiceJsonParser(text);
        parser.SkipWhitespace();
        // Blank text gets its own message here; ParseValue's similar check then serves input that
        // ends inside an object, such as {"a":
        if (parser.position >= text.Length)
            throw parser.Error("the text holds no value");
        return parser.ParseValue();
    }

    private object? ParseValue()
    {
        SkipWhitespace();
        if (position >= text.Length)
            throw Error("a value is missing");
        var c = text[position];
        switch (c)
        {
            case '{':
                return ParseObject();
            case '[':
                return ParseArray();
            case '"':
                return ParseString();
            case 't':
                ExpectLiteral("true");
                return True;
            case 'f':
                ExpectLiteral("false");
                return False;
            case 'n':
                ExpectLiteral("null");
                return null;
            default:
                // Only ASCII digits start a number, so a leading '+' or '.' is refused as
                // unexpected.
                if (c == '-' || (c >= '0' && c <= '9'))
                    return ParseNumber();
                throw Error($"unexpected character '{c}'");
        }
    }

    private OrderedDictionary<string, object?> ParseObject()
    {
        Enter();
        position++;
        var map = new OrderedDictionary<string, object?>();
        if (!SkipClose('}'))
        {
            do
            {
                // A name is required after each comma too, so {"a":1,} fails here at the closing
                // brace.
                SkipWhitespace();
                if (Peek() != '"')
                    throw Error("a member name is expected");
                var key = ParseString();
                SkipWhitespace();
                if (Peek() != ':')
                    throw Error("':' is expected after a member name");
                position++;
                // Assigning instead of adding lets a key repeat: {"a":1,"b":2,"a":3} gives a=3,
                // then b=2, since the key keeps its first place.
                map[key] = ParseValue();
            } while (MoreItems('}'));
        }
        depth--;
        return map;
    }

    private List<object?> ParseArray()
    {
        Enter();
        position++;
        var list = new List<object?>();
        if (!SkipClose(']'))
        {
            // A comma must be followed by a value: in [1,] ParseValue meets ']' and throws.
            do
                list.Add(ParseValue());
            while (MoreItems(']'));
        }
        depth--;
        return list;
    }

    // Right after an opening bracket: true (and the close skipped) when the object or array is empty.
    private bool SkipClose(char close)
    {
        SkipWhitespace();
        if (Peek() != close)
            return false;
        position++;
        return true;
    }

    // After an item: true when a comma follows, false (and the close skipped) at the end, malformed otherwise.
    private bool MoreItems(char close)
    {
        SkipWhitespace();
        var next = Peek();
        if (next == ',')
        {
            position++;
            return true;
        }
        if (next == close)
        {
            position++;
            return false;
        }
        throw Error($"',' or '{close}' is expected");
    }

    private string ParseString()
    {
        position++;
        var start = position;
        var stop = text.AsSpan(position).IndexOfAny(StringStops);
        if (stop < 0)
            throw Error("a string is not closed");
        // The cursor now stands on a stop character: a quote, a backslash or a control character.
        position += stop;
        // With no escape before the closing quote, the text is cut out in one piece and the
        // builder is not touched.
        if (text[position] == '"')
        {
            position++;
            return text.Substring(start, stop);
        }
        var builder = escaped ??= new StringBuilder();
        builder.Clear();
        builder.Append(text, start, stop);
        // At the top of each round the cursor is on a stop character, and everything before it is
        // already in the builder.
        while (true)
        {
            var c = text[position];
            if (c == '"')
            {
                position++;
                return builder.ToString();
            }
            if (c < ' ')
                throw Error("a control character must be escaped in a string");
            // c is a backslash.
            position++;
            if (position >= text.Length)
                throw Error("a string is not closed");
            var kind = text[position++];
            switch (kind)
            {
                case '"': builder.Append('"'); break;
                case '\\': builder.Append('\\'); break;
                case '/': builder.Append('/'); break;
                case 'b': builder.Append('\b'); break;
                case 'f': builder.Append('\f'); break;
                case 'n': builder.Append('\n'); break;
                case 'r': builder.Append('\r'); break;
                case 't': builder.Append('\t'); break;
                case 'u':
                    // The length is checked first because slicing past the end would throw another
                    // exception type. AllowHexSpecifier alone admits no sign or blanks, so exactly
                    // four digits pass.
                    if (position + 4 > text.Length
                        || !ushort.TryParse(text.AsSpan(position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        throw Error("'\\u' needs four hexadecimal digits");
                    builder.Append((char)code);
                    position += 4;
                    break;
                default:
                    // Steps back so that the reported position is that of the unknown character.
                    position--;
                    throw Error($"unknown escape '\\{kind}'");
            }
            var run = text.AsSpan(position).IndexOfAny(StringStops);
            if (run < 0)
                throw Error("a string is not closed");
            builder.Append(text, position, run);
            position += run;
        }
    }

    // Grammar: '-'? ('0' | [1-9][0-9]*) ('.' [0-9]+)? ([eE] [+-]? [0-9]+)?
    private object ParseNumber()
    {
        var start = position;
        if (Peek() == '-')
            position++;
        // A leading zero ends the whole part. In [01] the 1 stays unread and MoreItems rejects it.
        if (Peek() == '0')
            position++;
        else if (!SkipDigits())
            throw Error("a digit is expected");
        // Stays true only without a fraction or exponent: 1 becomes a long, while 1.0 and 1e2
        // become doubles.
        var whole = true;
        if (Peek() == '.')
        {
            whole = false;
            position++;
            if (!SkipDigits())
                throw Error("a digit is expected after the decimal point");
        }
        if (Peek() is 'e' or 'E')
        {
            whole = false;
            position++;
            if (Peek() is '+' or '-')
                position++;
            if (!SkipDigits())
                throw Error("a digit is expected in the exponent");
        }
        var digits = text.AsSpan(start, position - start);
        if (whole)
        {
            // The sign is parsed with the digits, so the lowest long, -9223372036854775808, is
            // accepted.
            if (long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
                return integer;
            throw Error($"the integer {digits} does not fit in 64 bits", start);
        }
        var number = double.Parse(digits, NumberStyles.Float, CultureInfo.InvariantCulture);
        // An overflow such as 1e999 parses to infinity instead of throwing, so it is caught here.
        if (!double.IsFinite(number))
            throw Error($"the number {digits} does not fit in a double", start);
        return number;
    }

    /// <summary>
    /// Returns false when no digit was read, which callers treat as malformed.
    /// </summary>
    private bool SkipDigits()
    {
        var start = position;
        while (position < text.Length && text[position] is >= '0' and <= '9')
            position++;
        return position > start;
    }

    private void ExpectLiteral(string literal)
    {
        // Compares at most the literal's length and copes with text that ends early: "tru" is
        // unequal, not out of range.
        if (string.CompareOrdinal(text, position, literal, 0, literal.Length) != 0)
            throw Error($"'{literal}' is expected");
        position += literal.Length;
    }

    private void SkipWhitespace()
    {
        while (position < text.Length && text[position] is ' ' or '\t' or '\n' or '\r')
            position++;
    }

    /// <summary>
    /// The end of the text reads as '\0', which matches nothing the callers look for, so they need
    /// no bound check.
    /// </summary>
    private char Peek() => position < text.Length ? text[position] : '\0';

    private void Enter()
    {
        // The limit is the writer's, so 256 nested levels pass and the 257th throws before
        // recursion goes deeper.
        if (++depth > ServiceJsonWriter.MaxDepth)
            throw Error(ServiceTexts.NestingTooDeep);
    }

    private FormatException Error(string what) => Error(what, position);

    /// <summary>
    /// Takes an explicit position for number errors, found only after the cursor has passed the
    /// digits.
    /// </summary>
    private FormatException Error(string what, int at) => new($"invalid JSON at position {at}: {what}");
}
