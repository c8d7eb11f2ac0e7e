namespace Gridbots.Game.Net.Service;

/// <summary>
/// A reference to a stored object of class <typeparamref name="T"/>: the target itself, or only its id.
/// Written as three texts: the pointer marker, the target's table name and the id.
/// </summary>
public class ServicePointer<T> : ServiceRecord where T : ServiceObject, new()
{
    private T? _target;
    private string? _id;

    public ServicePointer() { }

    public ServicePointer(T? target)
    {
        this._target = target;
    }

    public static ServicePointer<T> FromTarget(T? target) => new(target);

    public T? GetTarget() => _target;

    public void SetTarget(T? value) => _target = value;

    /// <summary>The stored id when one is set, else the target's object id.</summary>
    public string? GetId() => _id ?? _target?.ObjectId;

    public void SetId(string? value) => _id = value;

    /// <summary>The target's table name; the empty text without a target.</summary>
    public string GetTargetTableName() => _target?.GetTypeName() ?? "";

    public override string GetTypeName() => ServiceWireTexts.PointerTypeMarker;

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceWireTexts.PointerTypeKey, GetTypeName());
        writer.PutString(ServiceWireTexts.PointerTableKey, GetTargetTableName());
        writer.PutString(ServiceWireTexts.PointerIdKey, GetId());
    }

    /// <summary>A map marked as a pointer gives the id; any other map is read as a whole target.</summary>
    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        var readId = reader.GetString(ServiceWireTexts.PointerIdKey);
        if (reader.GetString(ServiceWireTexts.PointerTypeKey) == GetTypeName())
        {
            _id = readId;
            return;
        }
        _target = new T();
        _target.ReadFields(reader);
    }
}

/// <summary>An ordered list of pointers; written as a JSON array of the pointers' maps.</summary>
public class ServicePointerList<T> : List<ServicePointer<T>> where T : ServiceObject, new();
