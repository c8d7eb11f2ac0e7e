using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Account;

// The game's tables in the backend service. Each is stored in the table it was made with, or under its class's
// name when it was made without one (the table name itself is never stored); each lists its own fields once,
// in the order they are written and read.

/// <summary>
/// The player's profile record: its object id is the profile id of the game server's requests and its number
/// is the player's balance. Changing the number here sends nothing; the balance is a local copy.
/// </summary>
public sealed class PlayerProfileTable : ServiceNamedTableObject
{
    private static readonly ServiceFieldTable<PlayerProfileTable> _fields = new ServiceFieldTable<PlayerProfileTable>()
        .Int(AccountWireKeys.Number, table => table._number, (table, value) => table._number = value)
        .Pointer(AccountWireKeys.IntTextRef, table => table._intTextRef, (table, value) => table._intTextRef = value);

    private ServiceInt? _number;
    private ServicePointer<IntTextTable>? _intTextRef;

    public PlayerProfileTable() { }

    public PlayerProfileTable(string? tableName) : base(tableName) { }

    /// <summary>The balance box; null when none was set or read.</summary>
    public ServiceInt? GetNumber() => _number;

    public void SetNumber(ServiceInt? value) => _number = value;

    public ServicePointer<IntTextTable>? GetIntTextRef() => _intTextRef;

    public void SetIntTextRef(ServicePointer<IntTextTable>? value) => _intTextRef = value;

    protected override IServiceFieldTable OwnFields => _fields;
}

/// <summary>A record of an int and a text.</summary>
public sealed class IntTextTable : ServiceNamedTableObject
{
    private static readonly ServiceFieldTable<IntTextTable> _fields = new ServiceFieldTable<IntTextTable>()
        .Int(AccountWireKeys.IntValue, table => table._intValue, (table, value) => table._intValue = value)
        .Text(AccountWireKeys.Text, table => table._text, (table, value) => table._text = value);

    private ServiceInt? _intValue;
    private string? _text;

    public IntTextTable() { }

    public IntTextTable(string? tableName) : base(tableName) { }

    public ServiceInt? GetIntValue() => _intValue;

    public void SetIntValue(ServiceInt? value) => _intValue = value;

    public string? GetText() => _text;

    public void SetText(string? value) => _text = value;

    protected override IServiceFieldTable OwnFields => _fields;
}

/// <summary>A record of a name and a count, referring to an int-text record.</summary>
public sealed class TextIntLinkTable : ServiceNamedTableObject
{
    private static readonly ServiceFieldTable<TextIntLinkTable> _fields = new ServiceFieldTable<TextIntLinkTable>()
        .Text(AccountWireKeys.Name, table => table._name, (table, value) => table._name = value)
        .Int(AccountWireKeys.Count, table => table._count, (table, value) => table._count = value)
        .Pointer(AccountWireKeys.IntTextRef, table => table._intTextRef, (table, value) => table._intTextRef = value);

    private string? _name;
    private ServiceInt? _count;
    private ServicePointer<IntTextTable>? _intTextRef;

    public TextIntLinkTable() { }

    public TextIntLinkTable(string? tableName) : base(tableName) { }

    public string? GetName() => _name;

    public void SetName(string? value) => _name = value;

    public ServiceInt? GetCount() => _count;

    public void SetCount(ServiceInt? value) => _count = value;

    public ServicePointer<IntTextTable>? GetIntTextRef() => _intTextRef;

    public void SetIntTextRef(ServicePointer<IntTextTable>? value) => _intTextRef = value;

    protected override IServiceFieldTable OwnFields => _fields;
}

/// <summary>A record of a text that refers to a player account.</summary>
public sealed class AccountLinkTable : ServiceNamedTableObject
{
    private static readonly ServiceFieldTable<AccountLinkTable> _fields = new ServiceFieldTable<AccountLinkTable>()
        .Text(AccountWireKeys.LinkText, table => table._linkText, (table, value) => table._linkText = value)
        .Pointer(AccountWireKeys.Account, table => table._account, (table, value) => table._account = value);

    private string? _linkText;
    private ServicePointer<PlayerAccount>? _account;

    public AccountLinkTable() { }

    public AccountLinkTable(string? tableName) : base(tableName) { }

    public string? GetLinkText() => _linkText;

    public void SetLinkText(string? value) => _linkText = value;

    public ServicePointer<PlayerAccount>? GetAccount() => _account;

    public void SetAccount(ServicePointer<PlayerAccount>? value) => _account = value;

    protected override IServiceFieldTable OwnFields => _fields;
}

/// <summary>A listing: three texts, a value, a list of entries and a list of texts, referring to an account and an int-text record.</summary>
public sealed class ListingTable : ServiceNamedTableObject
{
    private static readonly ServiceFieldTable<ListingTable> _fields = new ServiceFieldTable<ListingTable>()
        .Text(AccountWireKeys.FirstText, table => table._firstText, (table, value) => table._firstText = value)
        .Text(AccountWireKeys.SecondText, table => table._secondText, (table, value) => table._secondText = value)
        .Int(AccountWireKeys.Value, table => table._value, (table, value) => table._value = value)
        .List<ListingEntry>(AccountWireKeys.Entries, table => table._entries, (table, value) => table._entries = value)
        .List<string>(AccountWireKeys.Texts, table => table._texts, (table, value) => table._texts = value)
        .Text(AccountWireKeys.ThirdText, table => table._thirdText, (table, value) => table._thirdText = value)
        .Pointer(AccountWireKeys.Account, table => table._account, (table, value) => table._account = value)
        .Pointer(AccountWireKeys.IntTextRef, table => table._intTextRef, (table, value) => table._intTextRef = value);

    private string? _firstText;
    private string? _secondText;
    private ServiceInt? _value;
    private List<ListingEntry?>? _entries;
    private List<string?>? _texts;
    private string? _thirdText;
    private ServicePointer<PlayerAccount>? _account;
    private ServicePointer<IntTextTable>? _intTextRef;

    public ListingTable() { }

    public ListingTable(string? tableName) : base(tableName) { }

    public string? GetFirstText() => _firstText;

    public void SetFirstText(string? value) => _firstText = value;

    public string? GetSecondText() => _secondText;

    public void SetSecondText(string? value) => _secondText = value;

    public ServiceInt? GetValue() => _value;

    public void SetValue(ServiceInt? value) => _value = value;

    public List<ListingEntry?>? GetEntries() => _entries;

    public void SetEntries(List<ListingEntry?>? value) => _entries = value;

    public List<string?>? GetTexts() => _texts;

    public void SetTexts(List<string?>? value) => _texts = value;

    public string? GetThirdText() => _thirdText;

    public void SetThirdText(string? value) => _thirdText = value;

    public ServicePointer<PlayerAccount>? GetAccount() => _account;

    public void SetAccount(ServicePointer<PlayerAccount>? value) => _account = value;

    public ServicePointer<IntTextTable>? GetIntTextRef() => _intTextRef;

    public void SetIntTextRef(ServicePointer<IntTextTable>? value) => _intTextRef = value;

    protected override IServiceFieldTable OwnFields => _fields;
}

/// <summary>One entry of a listing: an account text and a number. Its table is always its class's name.</summary>
public sealed class ListingEntry : ServiceFieldObject
{
    private static readonly ServiceFieldTable<ListingEntry> _fields = new ServiceFieldTable<ListingEntry>()
        .Text(AccountWireKeys.Account, entry => entry._account, (entry, value) => entry._account = value)
        .Int(AccountWireKeys.Number, entry => entry._number, (entry, value) => entry._number = value);

    private string? _account;
    private ServiceInt? _number;

    public string? GetAccount() => _account;

    public void SetAccount(string? value) => _account = value;

    public ServiceInt? GetNumber() => _number;

    public void SetNumber(ServiceInt? value) => _number = value;

    protected override IServiceFieldTable OwnFields => _fields;
}
