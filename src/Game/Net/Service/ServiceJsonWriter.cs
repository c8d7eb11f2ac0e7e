using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// Writes one value as compact JSON. Texts, text-keyed maps, other enumerables, numbers, flags and null are
/// written directly; every other value is handed to the conversion and its replacement written instead.
/// </summary>
internal sealed class ServiceJsonWriter
{
    /// <summary>Deepest nesting of maps and lists written or read; deeper input is refused instead of exhausting the stack.</summary>
    public const int MaxDepth = 256;

    // Quote, backslash and every control character need an escape.
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    private const string HexDigits = "0123456789ABCDEF";

    // Buffers up to this size are kept for the next write on the same thread.
    private const int KeptBufferSize = 16 * 1024;

    [ThreadStatic]
    private static StringBuilder? keptBuffer;

    private readonly StringBuilder text;
    private readonly ServiceJsonConversion conversion;
    private readonly bool diagnostic;
    private int depth;

    private ServiceJsonWriter(ServiceJsonConversion conversion, bool diagnostic)
    {
        this.conversion = conversion;
        this.diagnostic = diagnostic;
        text = keptBuffer ?? new StringBuilder(256);
        keptBuffer = null;
        text.Clear();
    }

    /// <param name="diagnostic">True for log and text forms: a non-finite number is written as a JSON string
    /// there, while a request refuses it with an argument error.</param>
    /// <returns>The text, or null when the conversion declined a value.</returns>
    public static string? Write(object? value, ServiceJsonConversion conversion, bool diagnostic)
    {
        var writer = new ServiceJsonWriter(conversion, diagnostic);
        try
        {
            return writer.WriteValue(value) ? writer.text.ToString() : null;
        }
        finally
        {
            if (writer.text.Capacity <= KeptBufferSize)
                keptBuffer = writer.text;
        }
    }

    private bool WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return true;
            case string s:
                WriteString(s);
                return true;
            case IDictionary<string, object?> map:
                return WritePairs(map);
            case IDictionary<string, string?> map:
                return WritePairs(map);
            case IReadOnlyDictionary<string, object?> map:
                return WritePairs(map);
            case IDictionary map:
                return WriteUntypedMap(map);
            case IEnumerable sequence:
                return WriteArray(sequence);
            case bool flag:
                text.Append(flag ? "true" : "false");
                return true;
            case int number:
                AppendFormatted(number);
                return true;
            case long number:
                AppendFormatted(number);
                return true;
            case double number:
                WriteFloating(number);
                return true;
            case float number:
                WriteFloating(number);
                return true;
            case uint number:
                AppendFormatted(number);
                return true;
            case ulong number:
                AppendFormatted(number);
                return true;
            case decimal number:
                text.Append(number.ToString(CultureInfo.InvariantCulture));
                return true;
            case short number:
                AppendFormatted(number);
                return true;
            case ushort number:
                AppendFormatted(number);
                return true;
            case sbyte number:
                AppendFormatted(number);
                return true;
            case byte number:
                AppendFormatted(number);
                return true;
        }
        if (conversion.WritesBoxesBare && TryWriteBox(value))
            return true;
        Enter();
        var written = conversion.TryConvert(value, out var replacement) && WriteValue(replacement);
        depth--;
        return written;
    }

    // The four named boxes of exactly their class are written as their bare values.
    private bool TryWriteBox(object value)
    {
        var type = value.GetType();
        if (type == typeof(ServiceInt))
            AppendFormatted(((ServiceInt)value).GetValue());
        else if (type == typeof(ServiceLong))
            AppendFormatted(((ServiceLong)value).GetValue());
        else if (type == typeof(ServiceDouble))
            WriteFloating(((ServiceDouble)value).GetValue());
        else if (type == typeof(ServiceBool))
            text.Append(((ServiceBool)value).GetValue() ? "true" : "false");
        else
            return false;
        return true;
    }

    private bool WritePairs<TValue>(IEnumerable<KeyValuePair<string, TValue>> map)
    {
        Enter();
        text.Append('{');
        var first = true;
        foreach (var pair in map)
        {
            if (!WriteMember(pair.Key, pair.Value, ref first))
                return false;
        }
        text.Append('}');
        depth--;
        return true;
    }

    private bool WriteUntypedMap(IDictionary map)
    {
        Enter();
        text.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in map)
        {
            var key = entry.Key as string ?? Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "";
            if (!WriteMember(key, entry.Value, ref first))
                return false;
        }
        text.Append('}');
        depth--;
        return true;
    }

    private bool WriteMember(string key, object? value, ref bool first)
    {
        if (!first)
            text.Append(',');
        first = false;
        WriteString(key);
        text.Append(':');
        return WriteValue(value);
    }

    private bool WriteArray(IEnumerable sequence)
    {
        Enter();
        text.Append('[');
        var first = true;
        foreach (var element in sequence)
        {
            if (!first)
                text.Append(',');
            first = false;
            if (!WriteValue(element))
                return false;
        }
        text.Append(']');
        depth--;
        return true;
    }

    private void Enter()
    {
        if (++depth > MaxDepth)
            throw new InvalidOperationException(ServiceTexts.NestingTooDeep);
    }

    private void WriteString(string value)
    {
        text.Append('"');
        var rest = value.AsSpan();
        while (true)
        {
            var next = rest.IndexOfAny(NeedsEscape);
            if (next < 0)
            {
                text.Append(rest);
                break;
            }
            text.Append(rest[..next]);
            AppendEscape(rest[next]);
            rest = rest[(next + 1)..];
        }
        text.Append('"');
    }

    private void AppendEscape(char c)
    {
        switch (c)
        {
            case '"': text.Append("\\\""); break;
            case '\\': text.Append("\\\\"); break;
            case '\b': text.Append("\\b"); break;
            case '\f': text.Append("\\f"); break;
            case '\n': text.Append("\\n"); break;
            case '\r': text.Append("\\r"); break;
            case '\t': text.Append("\\t"); break;
            default:
                text.Append("\\u00").Append(HexDigits[c >> 4]).Append(HexDigits[c & 0xF]);
                break;
        }
    }

    private void WriteFloating<T>(T number) where T : INumberBase<T>
    {
        if (!T.IsFinite(number))
        {
            WriteNonFinite(number.ToString(null, CultureInfo.InvariantCulture));
            return;
        }
        Span<char> buffer = stackalloc char[32];
        number.TryFormat(buffer, out var length, "R", CultureInfo.InvariantCulture);
        AppendNumberText(buffer[..length]);
    }

    // A floating-point number keeps a fraction or an exponent, so that it reads back as a double.
    private void AppendNumberText(ReadOnlySpan<char> digits)
    {
        text.Append(digits);
        if (digits.IndexOfAny('.', 'E', 'e') < 0)
            text.Append(".0");
    }

    // JSON has no form for NaN or the infinities: a request refuses them; diagnostic text shows them as strings.
    private void WriteNonFinite(string name)
    {
        if (!diagnostic)
            throw new ArgumentException(ServiceTexts.NonFiniteNumber + name);
        WriteString(name);
    }

    private void AppendFormatted<T>(T number) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[24];
        number.TryFormat(buffer, out var length, default, CultureInfo.InvariantCulture);
        text.Append(buffer[..length]);
    }
}
