namespace Gridbots.Game.Net.Service;

/// <summary>
/// Base of every field operation: an instruction that the service applies to one stored field in place of a
/// value. Operations are written into bodies and never read back.
/// </summary>
public class ServiceOperation : ServiceRecord;

/// <summary>Asks the service to delete the field.</summary>
public class ServiceDeleteOperation : ServiceOperation
{
    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceWireTexts.OperationKey, ServiceWireTexts.DeleteOperation);
    }
}

/// <summary>Asks the service to add a signed amount to the stored number.</summary>
public class ServiceIncrementOperation : ServiceOperation
{
    private int _amount;

    public int GetAmount() => _amount;

    public void SetAmount(int value) => _amount = value;

    protected virtual string OperationName => ServiceWireTexts.IncrementOperation;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceWireTexts.OperationKey, OperationName);
        writer.PutInt(ServiceWireTexts.AmountKey, _amount);
    }
}

/// <summary>
/// Common form of the operations that carry a list: the operation name, then the items (the caller's list
/// itself, written as it stands when the body is made; no items member when there is no list).
/// </summary>
public abstract class ServiceItemsOperation<TList, TElement> : ServiceOperation where TList : class, IList<TElement>
{
    protected abstract string OperationName { get; }

    protected TList? Items { get; set; }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceWireTexts.OperationKey, OperationName);
        writer.PutObjectList(ServiceWireTexts.ItemsKey, Items);
    }
}

/// <summary>A list operation: asks the service to edit the stored list field with the values.</summary>
public abstract class ServiceListOperation<T> : ServiceItemsOperation<IList<T>, T>
{
    public void SetItems(IList<T>? list) => Items = list;

    public IList<T>? GetItems() => Items;
}

/// <summary>Asks the service to append the values to the stored list.</summary>
public class ServiceListAppendOperation<T> : ServiceListOperation<T>
{
    protected override string OperationName => ServiceWireTexts.ListAppendOperation;
}

/// <summary>Asks the service to append the values that the stored list does not hold yet.</summary>
public class ServiceListAppendUniqueOperation<T> : ServiceListOperation<T>
{
    protected override string OperationName => ServiceWireTexts.ListAppendUniqueOperation;
}

/// <summary>Asks the service to remove the values from the stored list.</summary>
public class ServiceListRemoveOperation<T> : ServiceListOperation<T>
{
    protected override string OperationName => ServiceWireTexts.ListRemoveOperation;
}

/// <summary>Asks the service to relate the object to the stored objects that the pointers name.</summary>
public class ServiceRelationAddOperation<T> : ServiceItemsOperation<ServicePointerList<T>, ServicePointer<T>> where T : ServiceObject, new()
{
    protected override string OperationName => ServiceWireTexts.RelationAddOperation;

    public void SetItems(ServicePointerList<T>? targets) => Items = targets;

    public ServicePointerList<T>? GetItems() => Items;
}

/// <summary>Asks the service to end the object's relation to the stored objects that the pointers name.</summary>
public class ServiceRelationRemoveOperation<T> : ServiceItemsOperation<ServicePointerList<T>, ServicePointer<T>> where T : ServiceObject, new()
{
    protected override string OperationName => ServiceWireTexts.RelationRemoveOperation;

    public void SetItems(ServicePointerList<T>? targets) => Items = targets;

    public ServicePointerList<T>? GetItems() => Items;
}
