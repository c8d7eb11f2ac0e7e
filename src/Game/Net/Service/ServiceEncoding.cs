using System.Globalization;
using System.Text;

namespace Gridbots.Game.Net.Service;

/// <summary>Byte and text helpers of the backend client: streams, UTF-8, byte-order marks, joining lists and escaping address parts.</summary>
public static class ServiceEncoding
{
    /// <summary>The elements' text forms in order, separated by the separator; an empty list gives the empty text.</summary>
    public static string JoinList<TValue>(IEnumerable<TValue> list, char separator)
    {
        ArgumentNullException.ThrowIfNull(list);
        var text = new StringBuilder();
        var first = true;
        foreach (var element in list)
        {
            if (element is null)
                throw new ArgumentException("a list to join holds no value at one place", nameof(list));
            if (!first)
                text.Append(separator);
            first = false;
            text.Append(element is IFormattable formattable
                ? formattable.ToString(null, CultureInfo.InvariantCulture)
                : element.ToString());
        }
        return text.ToString();
    }

    /// <summary>The elements' text forms joined by a comma.</summary>
    public static string JoinList<TValue>(IEnumerable<TValue> list) => JoinList(list, ',');

    /// <summary>
    /// The text percent-encoded as one component of an address: everything but ASCII letters, digits and
    /// - . _ ~ becomes its UTF-8 bytes as %XX with upper-case digits.
    /// </summary>
    public static string EscapeUrlComponent(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= EscapePiece)
            return Uri.EscapeDataString(text);
        // Long texts go in pieces, never cutting a surrogate pair; the result is the same as one step.
        var escaped = new StringBuilder(text.Length * 2);
        for (int at = 0; at < text.Length;)
        {
            int length = Math.Min(EscapePiece, text.Length - at);
            if (at + length < text.Length && char.IsHighSurrogate(text[at + length - 1]))
                length--;
            escaped.Append(Uri.EscapeDataString(text.Substring(at, length)));
            at += length;
        }
        return escaped.ToString();
    }

    private const int EscapePiece = 32_766, ReadBuffer = 16_384;

    /// <summary>Every byte from the stream's position to its end; the stream is neither closed nor rewound.</summary>
    public static byte[] ReadAllBytes(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buffer = new byte[ReadBuffer];
        using var store = new MemoryStream();
        for (int read; (read = stream.Read(buffer, 0, buffer.Length)) > 0;)
            store.Write(buffer, 0, read);
        return store.ToArray();
    }

    /// <summary>The text's UTF-8 bytes without a byte-order mark.</summary>
    public static byte[] GetUtf8Bytes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>The text the bytes hold, decoded by their byte-order mark (UTF-8 when there is none).</summary>
    public static string DecodeText(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
            return "";
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            return Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE)
            return Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2);
        if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
            return Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>True for a constructed generic type (a typed list or map).</summary>
    public static bool IsGenericType(Type type) => type.IsConstructedGenericType;
}
