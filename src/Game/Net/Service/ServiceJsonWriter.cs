using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// Writes one value as compact JSON. Texts, text-keyed maps, other enumerables, numbers, flags and null are
/// written directly; every other value is handed to the conversion and its replacement written instead.
/// </summary>
internal sealed class ServiceJsonWriter
{
    /// <summary>
    /// Deepest nesting of JSON objects and arrays written or read; deeper input is refused instead of exhausting
    /// the stack. Both count the same levels, so whatever the reader takes can be written back.
    /// </summary>
    public const int MaxDepth = 256;

    /// <summary>Quote, backslash and every control character: a string needs an escape for each, and a reader stops at each.</summary>
    internal static readonly SearchValues<char> StringSpecials = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    private const string HexDigits = "0123456789ABCDEF";

    // Buffers up to this many characters are kept for the next write on the same thread.
    private const int KeptBufferSize = 16 * 1024;

    // One writer per thread is kept with its buffer and its record writers; a write that starts while it is
    // busy (a record's WriteFields asking for a text form) makes a writer of its own.
    [ThreadStatic]
    private static ServiceJsonWriter? _idle;

    private char[] _text = new char[256];
    private int _length;
    private ServiceJsonConversion _conversion = null!;
    private ServiceJsonCodec.ServiceJsonStrategy? _strategy;
    private bool _diagnostic;
    private int _depth;
    // Conversions in progress: a replacement that only leads to another conversion adds no JSON level, so a
    // chain of them is bounded on its own.
    private int _conversions;

    // Flat record writers by nesting depth of records, reused from one write to the next.
    private readonly List<ServiceWriter> _recordWriters = [];
    private int _recordDepth;

    /// <param name="diagnostic">True for log and text forms: a non-finite number is written as a JSON string
    /// there, while a request refuses it with an argument error.</param>
    /// <returns>The text, or null when the conversion declined a value.</returns>
    public static string? Write(object? value, ServiceJsonConversion conversion, bool diagnostic)
    {
        var writer = _idle ?? new ServiceJsonWriter();
        _idle = null;
        writer._conversion = conversion;
        writer._strategy = conversion as ServiceJsonCodec.ServiceJsonStrategy;
        writer._diagnostic = diagnostic;
        writer._length = 0;
        writer._depth = 0;
        writer._conversions = 0;
        writer._recordDepth = 0;
        try
        {
            return writer.WriteValue(value) ? new string(writer._text, 0, writer._length) : null;
        }
        finally
        {
            writer._conversion = null!;
            writer._strategy = null;
            for (var i = 0; i < writer._recordWriters.Count; i++)
                writer._recordWriters[i].Reset(omitSecrets: false);
            if (writer._text.Length > KeptBufferSize)
                writer._text = new char[256];
            _idle = writer;
        }
    }

    private bool WriteValue(object? value)
    {
        if (value is null)
        {
            Append("null");
            return true;
        }
        if (value is string s)
        {
            WriteString(s);
            return true;
        }
        // The service's own boxes of exactly their class are written as their bare values.
        if (_strategy is not null && TryWriteBox(value))
            return true;
        switch (value)
        {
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
                Append(flag ? "true" : "false");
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
                Append(number.ToString(CultureInfo.InvariantCulture));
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
        if (_strategy is not null && value is IServiceSerializable record)
            return WriteRecord(record, _strategy);
        if (++_conversions > MaxDepth)
            throw new InvalidOperationException(ServiceStrings.NestingTooDeep);
        var written = _conversion.TryConvert(value, out var replacement) && WriteValue(replacement);
        _conversions--;
        return written;
    }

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
            Append(((ServiceBool)value).GetValue() ? "true" : "false");
        else
            return false;
        return true;
    }

    // A record is written as the object of what its WriteFields puts, straight from a flat writer; the
    // result is the same text as writing the map that a plain writer would hold. Its one level is that object.
    private bool WriteRecord(IServiceSerializable record, ServiceJsonCodec.ServiceJsonStrategy strategy)
    {
        if (++_conversions > MaxDepth)
            throw new InvalidOperationException(ServiceStrings.NestingTooDeep);
        if (_recordDepth == _recordWriters.Count)
            _recordWriters.Add(ServiceWriter.CreateFlat());
        var fields = _recordWriters[_recordDepth];
        fields.Reset(omitSecrets: strategy.WriteAll);
        bool written;
        if (!strategy.TryWriteFields(record, fields))
        {
            // The diagnostic form of a record whose WriteFields failed: its members instead.
            fields.Reset(omitSecrets: false);
            written = strategy.TryMemberForm(record, out var replacement) && WriteValue(replacement);
        }
        else
        {
            // Nested records use the writers above this one. An error further down leaves the whole write.
            _recordDepth++;
            written = fields.IsFlat ? WriteEntries(fields) : WritePairs(fields.GetMap());
            _recordDepth--;
            fields.Reset(omitSecrets: false);
        }
        _conversions--;
        return written;
    }

    private bool WriteEntries(ServiceWriter fields)
    {
        Enter();
        Append('{');
        for (var i = 0; i < fields.Count; i++)
        {
            ref readonly var entry = ref fields.EntryAt(i);
            if (i > 0)
                Append(',');
            WriteString(entry.Key);
            Append(':');
            switch (entry.Kind)
            {
                case ServiceWriter.EntryKind.Int:
                    AppendFormatted((int)entry.Bits);
                    break;
                case ServiceWriter.EntryKind.Long:
                    AppendFormatted(entry.Bits);
                    break;
                case ServiceWriter.EntryKind.Double:
                    WriteFloating(BitConverter.Int64BitsToDouble(entry.Bits));
                    break;
                case ServiceWriter.EntryKind.Bool:
                    Append(entry.Bits != 0 ? "true" : "false");
                    break;
                default:
                    if (!WriteValue(entry.Value))
                        return false;
                    break;
            }
        }
        Append('}');
        _depth--;
        return true;
    }

    private bool WritePairs<TValue>(IEnumerable<KeyValuePair<string, TValue>> map)
    {
        Enter();
        Append('{');
        var first = true;
        foreach (var pair in map)
        {
            if (!WriteMember(pair.Key, pair.Value, ref first))
                return false;
        }
        Append('}');
        _depth--;
        return true;
    }

    private bool WriteUntypedMap(IDictionary map)
    {
        Enter();
        Append('{');
        var first = true;
        foreach (DictionaryEntry entry in map)
        {
            var key = entry.Key as string ?? Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "";
            if (!WriteMember(key, entry.Value, ref first))
                return false;
        }
        Append('}');
        _depth--;
        return true;
    }

    private bool WriteMember(string key, object? value, ref bool first)
    {
        if (!first)
            Append(',');
        first = false;
        WriteString(key);
        Append(':');
        return WriteValue(value);
    }

    private bool WriteArray(IEnumerable sequence)
    {
        Enter();
        Append('[');
        var first = true;
        foreach (var element in sequence)
        {
            if (!first)
                Append(',');
            first = false;
            if (!WriteValue(element))
                return false;
        }
        Append(']');
        _depth--;
        return true;
    }

    private void Enter()
    {
        if (++_depth > MaxDepth)
            throw new InvalidOperationException(ServiceStrings.NestingTooDeep);
    }

    private void WriteString(string value)
    {
        Append('"');
        var rest = value.AsSpan();
        while (true)
        {
            var next = rest.IndexOfAny(StringSpecials);
            if (next < 0)
            {
                Append(rest);
                break;
            }
            Append(rest[..next]);
            AppendEscape(rest[next]);
            rest = rest[(next + 1)..];
        }
        Append('"');
    }

    private void AppendEscape(char c)
    {
        switch (c)
        {
            case '"': Append("\\\""); break;
            case '\\': Append("\\\\"); break;
            case '\b': Append("\\b"); break;
            case '\f': Append("\\f"); break;
            case '\n': Append("\\n"); break;
            case '\r': Append("\\r"); break;
            case '\t': Append("\\t"); break;
            default:
                Append("\\u00");
                Append(HexDigits[c >> 4]);
                Append(HexDigits[c & 0xF]);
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
        Append(digits);
        if (digits.IndexOfAny('.', 'E', 'e') < 0)
            Append(".0");
    }

    // JSON has no form for NaN or the infinities: a request refuses them; diagnostic text shows them as strings.
    private void WriteNonFinite(string name)
    {
        if (!_diagnostic)
            throw new ArgumentException(ServiceStrings.NonFiniteNumber + name);
        WriteString(name);
    }

    private void AppendFormatted<T>(T number) where T : ISpanFormattable
    {
        Reserve(24);
        number.TryFormat(_text.AsSpan(_length), out var length, default, CultureInfo.InvariantCulture);
        _length += length;
    }

    private void Append(char c)
    {
        if (_length == _text.Length)
            Reserve(1);
        _text[_length++] = c;
    }

    private void Append(ReadOnlySpan<char> chars)
    {
        Reserve(chars.Length);
        chars.CopyTo(_text.AsSpan(_length));
        _length += chars.Length;
    }

    private void Reserve(int more)
    {
        if (_length + more <= _text.Length)
            return;
        Array.Resize(ref _text, Math.Max(_text.Length * 2, _length + more));
    }
}
