using System.Globalization;
using System.Text;

namespace Gridbots.Game.Net.Service;

/// <summary>Text helpers of the backend client: joining lists and escaping address parts.</summary>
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
        return Uri.EscapeDataString(text);
    }
}
