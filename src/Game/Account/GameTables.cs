using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Account;

/// <summary>
/// The base of the game's tables in the backend service: a stored object whose table is the name it was made
/// with, or its class's name when it was made without one. The table name itself is never stored.
/// </summary>
public abstract class GameTable : ServiceObject
{
    private readonly string? _tableName;

    protected GameTable() { }

    protected GameTable(string? tableName) => _tableName = tableName;

    /// <summary>The name given at construction (the empty text included), else the class's own name.</summary>
    public override string TableName => _tableName ?? base.TableName;
}

/// <summary>
/// The player's profile record: its object id is the profile id of the game server's requests and its number
/// is the player's balance. Changing the number here sends nothing; the balance is a local copy.
/// </summary>
public sealed class PlayerProfileTable : GameTable
{
    private ServiceInt? _number;
    private ServicePointer<IntTextTable>? _intTextRef;

    public PlayerProfileTable() { }

    public PlayerProfileTable(string? tableName) : base(tableName) { }

    /// <summary>The balance box; null when none was set or read.</summary>
    public ServiceInt? GetNumber() => _number;

    public void SetNumber(ServiceInt? value) => _number = value;

    public ServicePointer<IntTextTable>? GetIntTextRef() => _intTextRef;

    public void SetIntTextRef(ServicePointer<IntTextTable>? value) => _intTextRef = value;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(AccountWireKeys.Number, _number);
        writer.PutRecord(AccountWireKeys.IntTextRef, _intTextRef);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _number = reader.GetInt(AccountWireKeys.Number);
        _intTextRef = ServicePointer<IntTextTable>.FromTarget(reader.Get<IntTextTable>(AccountWireKeys.IntTextRef));
    }
}

/// <summary>A record of an int and a text.</summary>
public sealed class IntTextTable : GameTable
{
    private ServiceInt? _intValue;
    private string? _text;

    public IntTextTable() { }

    public IntTextTable(string? tableName) : base(tableName) { }

    public ServiceInt? GetIntValue() => _intValue;

    public void SetIntValue(ServiceInt? value) => _intValue = value;

    public string? GetText() => _text;

    public void SetText(string? value) => _text = value;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(AccountWireKeys.IntValue, _intValue);
        writer.PutString(AccountWireKeys.Text, _text);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _intValue = reader.GetInt(AccountWireKeys.IntValue);
        _text = reader.GetString(AccountWireKeys.Text);
    }
}

/// <summary>A record of a name and a count, referring to an int-text record.</summary>
public sealed class TextIntLinkTable : GameTable
{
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

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(AccountWireKeys.Name, _name);
        writer.PutValue(AccountWireKeys.Count, _count);
        writer.PutRecord(AccountWireKeys.IntTextRef, _intTextRef);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _name = reader.GetString(AccountWireKeys.Name);
        _count = reader.GetInt(AccountWireKeys.Count);
        _intTextRef = ServicePointer<IntTextTable>.FromTarget(reader.Get<IntTextTable>(AccountWireKeys.IntTextRef));
    }
}

/// <summary>A record of a text that refers to a player account.</summary>
public sealed class AccountLinkTable : GameTable
{
    private string? _linkText;
    private ServicePointer<PlayerAccount>? _account;

    public AccountLinkTable() { }

    public AccountLinkTable(string? tableName) : base(tableName) { }

    public string? GetLinkText() => _linkText;

    public void SetLinkText(string? value) => _linkText = value;

    public ServicePointer<PlayerAccount>? GetAccount() => _account;

    public void SetAccount(ServicePointer<PlayerAccount>? value) => _account = value;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(AccountWireKeys.LinkText, _linkText);
        writer.PutRecord(AccountWireKeys.Account, _account);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _linkText = reader.GetString(AccountWireKeys.LinkText);
        _account = ServicePointer<PlayerAccount>.FromTarget(reader.Get<PlayerAccount>(AccountWireKeys.Account));
    }
}

/// <summary>A listing: three texts, a value, a list of entries and a list of texts, referring to an account and an int-text record.</summary>
public sealed class ListingTable : GameTable
{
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

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(AccountWireKeys.FirstText, _firstText);
        writer.PutString(AccountWireKeys.SecondText, _secondText);
        writer.PutValue(AccountWireKeys.Value, _value);
        writer.PutObjectList(AccountWireKeys.Entries, _entries);
        writer.PutObjectList(AccountWireKeys.Texts, _texts);
        writer.PutString(AccountWireKeys.ThirdText, _thirdText);
        writer.PutRecord(AccountWireKeys.Account, _account);
        writer.PutRecord(AccountWireKeys.IntTextRef, _intTextRef);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _firstText = reader.GetString(AccountWireKeys.FirstText);
        _secondText = reader.GetString(AccountWireKeys.SecondText);
        _value = reader.GetInt(AccountWireKeys.Value);
        _entries = reader.GetList<ListingEntry>(AccountWireKeys.Entries);
        _texts = reader.GetList<string>(AccountWireKeys.Texts);
        _thirdText = reader.GetString(AccountWireKeys.ThirdText);
        _account = ServicePointer<PlayerAccount>.FromTarget(reader.Get<PlayerAccount>(AccountWireKeys.Account));
        _intTextRef = ServicePointer<IntTextTable>.FromTarget(reader.Get<IntTextTable>(AccountWireKeys.IntTextRef));
    }
}

/// <summary>One entry of a listing: an account text and a number. Its table is always its class's name.</summary>
public sealed class ListingEntry : ServiceObject
{
    private string? _account;
    private ServiceInt? _number;

    public string? GetAccount() => _account;

    public void SetAccount(string? value) => _account = value;

    public ServiceInt? GetNumber() => _number;

    public void SetNumber(ServiceInt? value) => _number = value;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(AccountWireKeys.Account, _account);
        writer.PutValue(AccountWireKeys.Number, _number);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _account = reader.GetString(AccountWireKeys.Account);
        _number = reader.GetInt(AccountWireKeys.Number);
    }
}
