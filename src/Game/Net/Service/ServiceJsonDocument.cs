using System.Buffers;
using System.Globalization;
using System.Text;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// Reads one JSON value from the start of a text. Characters after the value are ignored; malformed input
/// fails with a <see cref="FormatException"/>. The text is read once into a flat list of nodes (no value is
/// made yet); <see cref="Materialize"/> then builds maps (keeping member order; a repeated key keeps its
/// first place and its last value), lists, texts, 64-bit integers, doubles, flags and null, while the reply
/// reader takes texts and numbers straight from the nodes.
/// </summary>
internal sealed class ServiceJsonDocument
{
    // A string ends at a quote; a backslash starts an escape; a raw control character is malformed.
    private static readonly SearchValues<char> _stringStops = ServiceJsonWriter.StringSpecials;

    private static readonly object _true = true;
    private static readonly object _false = false;

    // Node lists up to this many nodes are kept for the next reading on the same thread.
    private const int KeptNodeCount = 4096;

    [ThreadStatic]
    private static ServiceJsonDocument? _idle;

    private string _text = "";
    private bool _indexed;
    private int _position;
    private int _depth;
    private StringBuilder? _escaped;

    private Node[] _nodes = new Node[64];
    private int _count;
    // Open-addressing member index of every object: node number of the key plus one, 0 for a free slot.
    private int[] _slots = new int[128];
    private int _slotCount;
    // Texts of keys and strings that hold escapes, decoded once.
    private readonly List<string> _decoded = [];

    /// <summary>Changes whenever the document is reused, so a reader kept past its reading can tell.</summary>
    public int Generation { get; private set; }

    public string Text => _text;

    /// <summary>Reads the text into a document of this thread (or a new one when that one is in use).</summary>
    /// <param name="indexed">False when the document is only materialized: its objects then get no member index.</param>
    public static ServiceJsonDocument Read(string text, bool indexed = true)
    {
        var document = _idle ?? new ServiceJsonDocument();
        _idle = null;
        try
        {
            document._indexed = indexed;
            document.Load(text);
        }
        catch
        {
            document.Release();
            throw;
        }
        return document;
    }

    /// <summary>Hands the document back for the next reading; nodes and readers over it are void afterwards.</summary>
    public void Release()
    {
        Generation++;
        _text = "";
        _decoded.Clear();
        if (_nodes.Length > KeptNodeCount)
        {
            _nodes = new Node[64];
            _slots = new int[128];
        }
        _idle = this;
    }

    /// <summary>The parsed form of one text: maps, lists, texts, 64-bit integers, doubles, flags and null.</summary>
    public static object? Parse(string text)
    {
        var document = Read(text, indexed: false);
        try
        {
            return document.Materialize(0);
        }
        finally
        {
            document.Release();
        }
    }

    public ref readonly Node this[int index] => ref _nodes[index];

    // ---- Reading the text into nodes. ----

    private void Load(string text)
    {
        _text = text;
        _position = 0;
        _depth = 0;
        _count = 0;
        _slotCount = 0;
        SkipWhitespace();
        if (_position >= text.Length)
            throw Error("the text holds no value");
        ParseValue();
    }

    private void ParseValue()
    {
        SkipWhitespace();
        if (_position >= _text.Length)
            throw Error("a value is missing");
        var c = _text[_position];
        switch (c)
        {
            case '{':
                ParseObject();
                return;
            case '[':
                ParseArray();
                return;
            case '"':
                ParseString(NodeKind.String);
                return;
            case 't':
                ExpectLiteral("true");
                Add(new Node { Kind = NodeKind.True });
                return;
            case 'f':
                ExpectLiteral("false");
                Add(new Node { Kind = NodeKind.False });
                return;
            case 'n':
                ExpectLiteral("null");
                Add(new Node { Kind = NodeKind.Null });
                return;
            default:
                if (c == '-' || (c >= '0' && c <= '9'))
                {
                    ParseNumber();
                    return;
                }
                throw Error($"unexpected character '{c}'");
        }
    }

    private void ParseObject()
    {
        Enter();
        _position++;
        var index = Add(new Node { Kind = NodeKind.Object });
        var members = 0;
        if (!SkipClose('}'))
        {
            do
            {
                SkipWhitespace();
                if (Peek() != '"')
                    throw Error("a member name is expected");
                var key = ParseString(NodeKind.Key);
                SkipWhitespace();
                if (Peek() != ':')
                    throw Error("':' is expected after a member name");
                _position++;
                ParseValue();
                _nodes[key].End = _count;
                members++;
            } while (MoreItems('}'));
        }
        ref var node = ref _nodes[index];
        node.End = _count;
        node.Count = members;
        IndexMembers(index, members);
        _depth--;
    }

    private void ParseArray()
    {
        Enter();
        _position++;
        var index = Add(new Node { Kind = NodeKind.Array });
        var elements = 0;
        if (!SkipClose(']'))
        {
            do
            {
                ParseValue();
                elements++;
            }
            while (MoreItems(']'));
        }
        ref var node = ref _nodes[index];
        node.End = _count;
        node.Count = elements;
        _depth--;
    }

    // Right after an opening bracket: true (and the close skipped) when the object or array is empty.
    private bool SkipClose(char close)
    {
        SkipWhitespace();
        if (Peek() != close)
            return false;
        _position++;
        return true;
    }

    // After an item: true when a comma follows, false (and the close skipped) at the end, malformed otherwise.
    private bool MoreItems(char close)
    {
        SkipWhitespace();
        var next = Peek();
        if (next == ',')
        {
            _position++;
            return true;
        }
        if (next == close)
        {
            _position++;
            return false;
        }
        throw Error($"',' or '{close}' is expected");
    }

    // A string node keeps the span of its raw characters; one with escapes also gets its decoded text.
    private int ParseString(NodeKind kind)
    {
        _position++;
        var start = _position;
        var stop = _text.AsSpan(_position).IndexOfAny(_stringStops);
        if (stop < 0)
            throw Error("a string is not closed");
        _position += stop;
        if (_text[_position] == '"')
        {
            _position++;
            return Add(new Node { Kind = kind, Start = start, Length = stop, Decoded = -1 });
        }
        var builder = _escaped ??= new StringBuilder();
        builder.Clear();
        builder.Append(_text, start, stop);
        while (true)
        {
            var c = _text[_position];
            if (c == '"')
            {
                _position++;
                _decoded.Add(builder.ToString());
                return Add(new Node { Kind = kind, Start = start, Length = _position - 1 - start, Decoded = _decoded.Count - 1 });
            }
            if (c < ' ')
                throw Error("a control character must be escaped in a string");
            // c is a backslash.
            _position++;
            if (_position >= _text.Length)
                throw Error("a string is not closed");
            var escape = _text[_position++];
            switch (escape)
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
                    if (_position + 4 > _text.Length
                        || !ushort.TryParse(_text.AsSpan(_position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        throw Error("'\\u' needs four hexadecimal digits");
                    builder.Append((char)code);
                    _position += 4;
                    break;
                default:
                    _position--;
                    throw Error($"unknown escape '\\{escape}'");
            }
            var run = _text.AsSpan(_position).IndexOfAny(_stringStops);
            if (run < 0)
                throw Error("a string is not closed");
            builder.Append(_text, _position, run);
            _position += run;
        }
    }

    // Grammar: '-'? ('0' | [1-9][0-9]*) ('.' [0-9]+)? ([eE] [+-]? [0-9]+)?
    private void ParseNumber()
    {
        var start = _position;
        if (Peek() == '-')
            _position++;
        if (Peek() == '0')
            _position++;
        else if (!SkipDigits())
            throw Error("a digit is expected");
        var whole = true;
        if (Peek() == '.')
        {
            whole = false;
            _position++;
            if (!SkipDigits())
                throw Error("a digit is expected after the decimal point");
        }
        if (Peek() is 'e' or 'E')
        {
            whole = false;
            _position++;
            if (Peek() is '+' or '-')
                _position++;
            if (!SkipDigits())
                throw Error("a digit is expected in the exponent");
        }
        var digits = _text.AsSpan(start, _position - start);
        if (whole)
        {
            if (long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
            {
                Add(new Node { Kind = NodeKind.Integer, Bits = integer });
                return;
            }
            throw Error($"the integer {digits} does not fit in 64 bits", start);
        }
        var number = double.Parse(digits, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(number))
            throw Error($"the number {digits} does not fit in a double", start);
        Add(new Node { Kind = NodeKind.Double, Bits = BitConverter.DoubleToInt64Bits(number) });
    }

    private bool SkipDigits()
    {
        var start = _position;
        while (_position < _text.Length && _text[_position] is >= '0' and <= '9')
            _position++;
        return _position > start;
    }

    private void ExpectLiteral(string literal)
    {
        if (string.CompareOrdinal(_text, _position, literal, 0, literal.Length) != 0)
            throw Error($"'{literal}' is expected");
        _position += literal.Length;
    }

    private void SkipWhitespace()
    {
        while (_position < _text.Length && _text[_position] is ' ' or '\t' or '\n' or '\r')
            _position++;
    }

    private char Peek() => _position < _text.Length ? _text[_position] : '\0';

    private void Enter()
    {
        if (++_depth > ServiceJsonWriter.MaxDepth)
            throw Error(ServiceStrings.NestingTooDeep);
    }

    private FormatException Error(string what) => Error(what, _position);

    private FormatException Error(string what, int at) => new($"invalid JSON at position {at}: {what}");

    private int Add(in Node node)
    {
        if (_count == _nodes.Length)
            Array.Resize(ref _nodes, _nodes.Length * 2);
        _nodes[_count] = node;
        _nodes[_count].End = _count + 1;
        return _count++;
    }

    // Gives the object its own region of the member index. A key met again leaves the first key in its place
    // with the later value, and the later key is skipped, as a map that replaces a repeated key's value would.
    private void IndexMembers(int index, int members)
    {
        if (members == 0 || !_indexed)
            return;
        var size = 4;
        while (size < members * 2)
            size *= 2;
        if (_slotCount + size > _slots.Length)
            Array.Resize(ref _slots, Math.Max(_slots.Length * 2, _slotCount + size));
        var start = _slotCount;
        _slotCount += size;
        Array.Clear(_slots, start, size);
        _nodes[index].SlotStart = start;
        _nodes[index].SlotMask = size - 1;
        var mask = size - 1;
        for (var key = index + 1; key < _nodes[index].End; key = _nodes[key].End)
        {
            ref var keyNode = ref _nodes[key];
            keyNode.Value = key + 1;
            var keyText = KeyText(keyNode);
            var hash = string.GetHashCode(keyText);
            keyNode.Hash = hash;
            var slot = hash & mask;
            while (true)
            {
                var held = _slots[start + slot];
                if (held == 0)
                {
                    _slots[start + slot] = key + 1;
                    break;
                }
                ref var first = ref _nodes[held - 1];
                if (first.Hash == hash && KeyText(first).SequenceEqual(keyText))
                {
                    first.Value = key + 1;
                    keyNode.Skipped = true;
                    break;
                }
                slot = (slot + 1) & mask;
            }
        }
    }

    // ---- Looking at nodes. ----

    /// <summary>The decoded characters of a key or string node.</summary>
    public ReadOnlySpan<char> KeyText(in Node node) =>
        node.Decoded >= 0 ? _decoded[node.Decoded].AsSpan() : _text.AsSpan(node.Start, node.Length);

    public string StringOf(in Node node) =>
        node.Decoded >= 0 ? _decoded[node.Decoded] : _text.Substring(node.Start, node.Length);

    /// <summary>
    /// The value node of the object's member under the key, or -1. <paramref name="hint"/> is the key node to
    /// try first (readers ask for keys mostly in the order of the text) and moves past the key found.
    /// </summary>
    public int FindMember(int objectIndex, string key, ref int hint)
    {
        ref readonly var owner = ref _nodes[objectIndex];
        if (owner.Count == 0)
            return -1;
        if (hint > objectIndex && hint < owner.End)
        {
            ref readonly var next = ref _nodes[hint];
            if (!next.Skipped && KeyText(next).SequenceEqual(key))
            {
                var value = next.Value;
                hint = next.End;
                return value;
            }
        }
        var hash = string.GetHashCode(key.AsSpan());
        var mask = owner.SlotMask;
        var slot = hash & mask;
        while (true)
        {
            var held = _slots[owner.SlotStart + slot];
            if (held == 0)
                return -1;
            ref readonly var candidate = ref _nodes[held - 1];
            if (candidate.Hash == hash && KeyText(candidate).SequenceEqual(key))
            {
                hint = candidate.End;
                return candidate.Value;
            }
            slot = (slot + 1) & mask;
        }
    }

    /// <summary>The object's keys in the order of their first appearance.</summary>
    public List<string> KeysOf(int objectIndex)
    {
        ref readonly var owner = ref _nodes[objectIndex];
        var keys = new List<string>(owner.Count);
        for (var key = objectIndex + 1; key < owner.End; key = _nodes[key].End)
        {
            if (!_nodes[key].Skipped)
                keys.Add(StringOf(_nodes[key]));
        }
        return keys;
    }

    /// <summary>The node numbers of an array's elements, in order.</summary>
    public ElementEnumerator Elements(int arrayIndex) => new(this, arrayIndex);

    /// <summary>The plain value of a node: a map, a list, a text, a 64-bit integer, a double, a flag or null.</summary>
    public object? Materialize(int index)
    {
        ref readonly var node = ref _nodes[index];
        switch (node.Kind)
        {
            case NodeKind.Object:
            {
                var map = new OrderedDictionary<string, object?>(node.Count);
                for (var key = index + 1; key < node.End; key = _nodes[key].End)
                {
                    ref readonly var keyNode = ref _nodes[key];
                    if (!_indexed)
                        map[StringOf(keyNode)] = Materialize(key + 1);
                    else if (!keyNode.Skipped)
                        map.Add(StringOf(keyNode), Materialize(keyNode.Value));
                }
                return map;
            }
            case NodeKind.Array:
            {
                var list = new List<object?>(node.Count);
                for (var element = index + 1; element < node.End; element = _nodes[element].End)
                    list.Add(Materialize(element));
                return list;
            }
            case NodeKind.String:
                return StringOf(node);
            case NodeKind.Integer:
                return node.Bits;
            case NodeKind.Double:
                return BitConverter.Int64BitsToDouble(node.Bits);
            case NodeKind.True:
                return _true;
            case NodeKind.False:
                return _false;
            default:
                return null;
        }
    }

    public enum NodeKind : byte { Null, True, False, Integer, Double, String, Key, Object, Array }

    /// <summary>
    /// One value or member name of the text, in text order; a container's members follow it and
    /// <see cref="End"/> is the number of the first node after it and all it holds.
    /// </summary>
    public struct Node
    {
        public NodeKind Kind;
        // A repeated key: its value went to the key's first appearance.
        public bool Skipped;
        public int End;
        // Texts: the raw characters between the quotes; containers: their members' index region.
        public int Start;
        public int Length;
        public int Decoded;
        public int Count;
        public int SlotStart;
        public int SlotMask;
        // Keys: the node of the value that counts and the key's hash; a key's End is the next key.
        public int Value;
        public int Hash;
        // Numbers: the integer, or the double's bits.
        public long Bits;

        public readonly double DoubleValue => BitConverter.Int64BitsToDouble(Bits);
    }

    public struct ElementEnumerator(ServiceJsonDocument document, int arrayIndex)
    {
        private int _current = -1;

        public readonly int Current => _current;

        public bool MoveNext()
        {
            _current = _current < 0 ? arrayIndex + 1 : document._nodes[_current].End;
            return _current < document._nodes[arrayIndex].End;
        }

        public readonly ElementEnumerator GetEnumerator() => this;
    }
}
