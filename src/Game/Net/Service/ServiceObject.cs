namespace Gridbots.Game.Net.Service;

/// <summary>
/// A record that the service keeps as one row of a table: an id and two time texts the service assigns, an
/// access list, the fields of its own class and at most one pending field operation per field. A create or
/// update body carries the access list, the pending operations and the class's fields; the id and times only
/// appear in the full form.
/// </summary>
public class ServiceObject : ServiceRecord, IServiceFieldOperations
{
    private readonly OrderedDictionary<string, ServiceOperation> pendingOperations = new();

    public string? ObjectId { get; set; }

    public string? CreatedAt { get; internal set; }

    public string? UpdatedAt { get; internal set; }

    public ServiceAccessList? AccessList { get; set; }

    /// <summary>The object's table; by default the simple name of its class.</summary>
    public virtual string TableName => GetType().Name;

    public sealed override string GetTypeName() => TableName;

    public IServiceFieldOperations Increment(string field) => Increment(field, 1);

    public IServiceFieldOperations Increment(string field, int amount)
    {
        var operation = new ServiceIncrementOperation();
        operation.SetAmount(amount);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations Delete(string field) => SetOperation(field, new ServiceDeleteOperation());

    public IServiceFieldOperations ListOperationA<T>(string field, IList<T>? values)
    {
        var operation = new ServiceListOperationA<T>();
        operation.SetItems(values);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations ListOperationB<T>(string field, IList<T>? values)
    {
        var operation = new ServiceListOperationB<T>();
        operation.SetItems(values);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations ListOperationC<T>(string field, IList<T>? values)
    {
        var operation = new ServiceListOperationC<T>();
        operation.SetItems(values);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations RelationOperationA<T>(string field, ServicePointerList<T>? targets) where T : ServiceObject, new()
    {
        var operation = new ServiceRelationOperationA<T>();
        operation.SetTargets(targets);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations RelationOperationB<T>(string field, ServicePointerList<T>? targets) where T : ServiceObject, new()
    {
        var operation = new ServiceRelationOperationB<T>();
        operation.SetItems(targets);
        return SetOperation(field, operation);
    }

    /// <summary>Records the operation for the field, replacing (and logging) one already pending; null is ignored.</summary>
    internal IServiceFieldOperations SetOperation(string field, ServiceOperation? operation)
    {
        ServiceWriter.PutIntoMap(pendingOperations, field, operation);
        return this;
    }

    public bool HasPendingOperation(string field) => pendingOperations.ContainsKey(field);

    /// <summary>
    /// The operations pending now, as the body about to be sent carries them. The transport takes this before
    /// it writes a create or update body and hands it to <see cref="ConfirmSaved"/> once the request succeeded.
    /// </summary>
    internal KeyValuePair<string, ServiceOperation>[] CapturePendingOperations() => pendingOperations.ToArray();

    /// <summary>
    /// Drops the operations that a successful create or update carried, so the next save does not apply them
    /// again. An operation recorded for the field since the capture is newer and stays pending. After a failed
    /// request this is not called, and a retry sends the operations again.
    /// </summary>
    internal void ConfirmSaved(IEnumerable<KeyValuePair<string, ServiceOperation>> sent)
    {
        foreach (var (field, operation) in sent)
        {
            if (pendingOperations.TryGetValue(field, out var current) && ReferenceEquals(current, operation))
                pendingOperations.Remove(field);
        }
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(ServiceTexts.AccessListKey, AccessList);
        foreach (var (field, operation) in pendingOperations)
            writer.PutRecord(field, operation);
        if (!all)
            return;
        writer.PutString(ServiceTexts.ObjectIdKey, ObjectId);
        writer.PutString(ServiceTexts.CreatedAtKey, CreatedAt);
        writer.PutString(ServiceTexts.UpdatedAtKey, UpdatedAt);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        ObjectId = reader.GetString(ServiceTexts.ObjectIdKey);
        CreatedAt = reader.GetString(ServiceTexts.CreatedAtKey);
        UpdatedAt = reader.GetString(ServiceTexts.UpdatedAtKey);
        AccessList = reader.Get<ServiceAccessList>(ServiceTexts.AccessListKey);
    }
}
