namespace Gridbots.Game.Net.Service;

/// <summary>The flag box; written into bodies as a bare true or false.</summary>
public class ServiceBool : IServiceValue<bool>
{
    protected bool Value;

    public ServiceBool() { }

    public ServiceBool(bool value)
    {
        this.Value = value;
    }

    public static ServiceBool Create(bool value) => new(value);

    public virtual bool GetValue() => Value;

    /// <summary>Takes the object only when it is a flag; anything else is ignored.</summary>
    public virtual void SetFromObject(object? obj)
    {
        if (obj is bool flag)
            Value = flag;
    }

    public override string ToString() => Value ? "True" : "False";
}
