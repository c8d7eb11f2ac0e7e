namespace Gridbots.Game.Net.Service;

/// <summary>Writes and reads one record class's own fields.</summary>
public interface IServiceFieldTable
{
    void Write(ServiceRecord record, ServiceWriter writer);

    void Read(ServiceRecord record, ServiceReader reader);
}

/// <summary>
/// A record class's own fields, each listed once with its key, in the order they are written and read. Every
/// field goes through the writer and reader operation of its type: an absent value writes no entry, a missing
/// entry reads as absent, and a pointer reads as <see cref="ServicePointer{T}.FromTarget"/> of the whole target
/// record (an empty pointer when the entry is missing).
/// </summary>
public sealed class ServiceFieldTable<TRecord> : IServiceFieldTable where TRecord : ServiceRecord
{
    private readonly List<Action<TRecord, ServiceWriter>> _writers = new();
    private readonly List<Action<TRecord, ServiceReader>> _readers = new();

    public ServiceFieldTable<TRecord> Text(string key, Func<TRecord, string?> get, Action<TRecord, string?> set) =>
        Add((record, writer) => writer.PutString(key, get(record)), (record, reader) => set(record, reader.GetString(key)));

    public ServiceFieldTable<TRecord> Int(string key, Func<TRecord, ServiceInt?> get, Action<TRecord, ServiceInt?> set) =>
        Add((record, writer) => writer.PutValue(key, get(record)), (record, reader) => set(record, reader.GetInt(key)));

    public ServiceFieldTable<TRecord> Bool(string key, Func<TRecord, ServiceBool?> get, Action<TRecord, ServiceBool?> set) =>
        Add((record, writer) => writer.PutValue(key, get(record)), (record, reader) => set(record, reader.GetBool(key)));

    /// <summary>A list of texts, values or nested records, written as a list of the same.</summary>
    public ServiceFieldTable<TRecord> List<TItem>(
        string key, Func<TRecord, List<TItem?>?> get, Action<TRecord, List<TItem?>?> set) =>
        Add((record, writer) => writer.PutObjectList(key, get(record)), (record, reader) => set(record, reader.GetList<TItem>(key)));

    public ServiceFieldTable<TRecord> Pointer<TTarget>(
        string key, Func<TRecord, ServicePointer<TTarget>?> get, Action<TRecord, ServicePointer<TTarget>?> set)
        where TTarget : ServiceObject, new() =>
        Add((record, writer) => writer.PutRecord(key, get(record)),
            (record, reader) => set(record, ServicePointer<TTarget>.FromTarget(reader.Get<TTarget>(key))));

    public void Write(TRecord record, ServiceWriter writer)
    {
        foreach (var write in _writers)
            write(record, writer);
    }

    public void Read(TRecord record, ServiceReader reader)
    {
        foreach (var read in _readers)
            read(record, reader);
    }

    void IServiceFieldTable.Write(ServiceRecord record, ServiceWriter writer) => Write((TRecord)record, writer);

    void IServiceFieldTable.Read(ServiceRecord record, ServiceReader reader) => Read((TRecord)record, reader);

    private ServiceFieldTable<TRecord> Add(Action<TRecord, ServiceWriter> write, Action<TRecord, ServiceReader> read)
    {
        _writers.Add(write);
        _readers.Add(read);
        return this;
    }
}

/// <summary>
/// A stored object whose own fields are one <see cref="ServiceFieldTable{TRecord}"/>: they are written after the
/// stored-object entries and read after them, in the table's order.
/// </summary>
public abstract class ServiceFieldObject : ServiceObject
{
    /// <summary>The class's own fields; one table per class, shared by its instances.</summary>
    protected abstract IServiceFieldTable OwnFields { get; }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        OwnFields.Write(this, writer);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        OwnFields.Read(this, reader);
    }
}

/// <summary>
/// A field object whose table is the name it was made with (any text, the empty one included), or the class
/// default when it was made without one. The name itself is never written or read.
/// </summary>
public abstract class ServiceNamedTableObject : ServiceFieldObject
{
    private readonly string? _customTableName;

    protected ServiceNamedTableObject() { }

    protected ServiceNamedTableObject(string? tableName) => _customTableName = tableName;

    public override string TableName => _customTableName ?? base.TableName;
}
