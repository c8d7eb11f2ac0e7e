using System.Globalization;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// Generic holder of one value. Boxes are shared by reference and never changed in place by the game:
/// a changed number is stored as a new box. Boxes have no value equality.
/// </summary>
public class ServiceValue<T> : IServiceValue<T>
{
    protected T Value;

    public ServiceValue()
    {
        Value = default!;
    }

    public ServiceValue(T value)
    {
        this.Value = value;
    }

    public virtual T GetValue() => Value;

    /// <summary>Takes the object only when it is exactly a <typeparamref name="T"/>; anything else, null included, is ignored.</summary>
    public virtual void SetFromObject(object? obj)
    {
        if (obj is T typed)
            Value = typed;
    }

    public override string ToString() => Value switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => Value.ToString() ?? "",
    };
}

/// <summary>Box of a 32-bit signed integer.</summary>
public class ServiceInt : ServiceValue<int>
{
    public ServiceInt() { }

    public ServiceInt(int value) : base(value) { }

    public static ServiceInt Create(int value) => new(value);
}

/// <summary>Box of a 64-bit signed integer.</summary>
public class ServiceLong : ServiceValue<long>
{
    public ServiceLong() { }

    public ServiceLong(long value) : base(value) { }

    public static ServiceLong Create(long value) => new(value);
}

/// <summary>Box of a 64-bit floating-point number.</summary>
public class ServiceDouble : ServiceValue<double>
{
    public ServiceDouble() { }

    public ServiceDouble(double value) : base(value) { }

    public static ServiceDouble Create(double value) => new(value);
}
