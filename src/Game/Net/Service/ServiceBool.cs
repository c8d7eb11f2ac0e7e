namespace Gridbots.Game.Net.Service;

/// <summary>The flag box; written into bodies as a bare true or false.</summary>
public class ServiceBool : IServiceValue<bool>
{
    protected bool value;

    public ServiceBool() { }

    public ServiceBool(bool value)
    {
        this.value = value;
    }

    public static ServiceBool Create(bool value) => new(value);

    public virtual bool GetValue() => value;

    /// <summary>Takes the object only when it is a flag; anything else is ignored.</summary>
    public virtual void SetFromObject(object? obj)
    {
        if (obj is bool flag)
            value = flag;
    }

    public override string ToString() => value ? "True" : "False";
}
