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
        writer.PutString(ServiceTexts.OperationKey, ServiceTexts.DeleteOperation);
    }
}

/// <summary>Asks the service to add a signed amount to the stored number.</summary>
public class ServiceIncrementOperation : ServiceOperation
{
    private int amount;

    public int GetAmount() => amount;

    public void SetAmount(int value) => amount = value;

    protected virtual string OperationName => ServiceTexts.IncrementOperation;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString(ServiceTexts.OperationKey, OperationName);
        writer.PutInt(ServiceTexts.AmountKey, amount);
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
        writer.PutString(ServiceTexts.OperationKey, OperationName);
        writer.PutObjectList(ServiceTexts.ItemsKey, Items);
    }
}

/// <summary>List operation of its own name over a list of values.</summary>
public abstract class ServiceListOperation<T> : ServiceItemsOperation<IList<T>, T>
{
    public void SetItems(IList<T>? list) => Items = list;

    public IList<T>? GetItems() => Items;
}

public class ServiceListOperationA<T> : ServiceListOperation<T>
{
    protected override string OperationName => ServiceTexts.ListOperationA;
}

public class ServiceListOperationB<T> : ServiceListOperation<T>
{
    protected override string OperationName => ServiceTexts.ListOperationB;
}

public class ServiceListOperationC<T> : ServiceListOperation<T>
{
    protected override string OperationName => ServiceTexts.ListOperationC;
}

/// <summary>Relation operation over a list of pointers to other stored objects.</summary>
public class ServiceRelationOperationA<T> : ServiceItemsOperation<ServicePointerList<T>, ServicePointer<T>> where T : ServiceObject, new()
{
    protected override string OperationName => ServiceTexts.RelationOperationA;

    public void SetTargets(ServicePointerList<T>? targets) => Items = targets;

    public ServicePointerList<T>? GetTargets() => Items;
}

/// <summary>The second relation operation, of the same form under its own name.</summary>
public class ServiceRelationOperationB<T> : ServiceItemsOperation<ServicePointerList<T>, ServicePointer<T>> where T : ServiceObject, new()
{
    protected override string OperationName => ServiceTexts.RelationOperationB;

    public void SetItems(ServicePointerList<T>? targets) => Items = targets;

    public ServicePointerList<T>? GetItems() => Items;
}
