namespace Gridbots.Game.Net.Service;

/// <summary>
/// A record that the service keeps as one row of a table: an id and two time texts the service assigns, an
/// access list, the fields of its own class and at most one pending field operation per field. A create or
/// update body carries the access list, the pending operations and the class's fields; the id and times only
/// appear in the full form.
/// </summary>
public class ServiceObject : ServiceRecord, IServiceFieldOperations
{
    private readonly OrderedDictionary<string, ServiceOperation> _pendingOperations = new();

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

    public IServiceFieldOperations AppendToList<T>(string field, IList<T>? values)
    {
        var operation = new ServiceListAppendOperation<T>();
        operation.SetItems(values);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations AppendUniqueToList<T>(string field, IList<T>? values)
    {
        var operation = new ServiceListAppendUniqueOperation<T>();
        operation.SetItems(values);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations RemoveFromList<T>(string field, IList<T>? values)
    {
        var operation = new ServiceListRemoveOperation<T>();
        operation.SetItems(values);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations AddRelation<T>(string field, ServicePointerList<T>? targets) where T : ServiceObject, new()
    {
        var operation = new ServiceRelationAddOperation<T>();
        operation.SetItems(targets);
        return SetOperation(field, operation);
    }

    public IServiceFieldOperations RemoveRelation<T>(string field, ServicePointerList<T>? targets) where T : ServiceObject, new()
    {
        var operation = new ServiceRelationRemoveOperation<T>();
        operation.SetItems(targets);
        return SetOperation(field, operation);
    }

    /// <summary>Records the operation for the field, replacing (and logging) one already pending; null is ignored.</summary>
    internal IServiceFieldOperations SetOperation(string field, ServiceOperation? operation)
    {
        ServiceWriter.PutIntoMap(_pendingOperations, field, operation);
        return this;
    }

    public bool HasPendingOperation(string field) => _pendingOperations.ContainsKey(field);

    /// <summary>
    /// The operations pending now, as the body about to be sent carries them. The transport takes this before
    /// it writes a create or update body and hands it to <see cref="ConfirmSaved"/> once the request succeeded.
    /// </summary>
    internal KeyValuePair<string, ServiceOperation>[] CapturePendingOperations() => _pendingOperations.ToArray();

    /// <summary>
    /// Drops the operations that a successful create or update carried, so the next save does not apply them
    /// again. An operation recorded for the field since the capture is newer and stays pending. After a failed
    /// request this is not called, and a retry sends the operations again.
    /// </summary>
    internal void ConfirmSaved(IEnumerable<KeyValuePair<string, ServiceOperation>> sent)
    {
        foreach (var (field, operation) in sent)
        {
            if (_pendingOperations.TryGetValue(field, out var current) && ReferenceEquals(current, operation))
                _pendingOperations.Remove(field);
        }
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutValue(ServiceWireTexts.AccessListKey, AccessList);
        foreach (var (field, operation) in _pendingOperations)
            writer.PutRecord(field, operation);
        if (!all)
            return;
        writer.PutString(ServiceWireTexts.ObjectIdKey, ObjectId);
        writer.PutString(ServiceWireTexts.CreatedAtKey, CreatedAt);
        writer.PutString(ServiceWireTexts.UpdatedAtKey, UpdatedAt);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        ObjectId = reader.GetString(ServiceWireTexts.ObjectIdKey);
        CreatedAt = reader.GetString(ServiceWireTexts.CreatedAtKey);
        UpdatedAt = reader.GetString(ServiceWireTexts.UpdatedAtKey);
        AccessList = reader.Get<ServiceAccessList>(ServiceWireTexts.AccessListKey);
    }
}
