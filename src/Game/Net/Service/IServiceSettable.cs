namespace Gridbots.Game.Net.Service;

/// <summary>The untyped side of every value box: set the value from a raw object.</summary>
public interface IServiceSettable
{
    void SetFromObject(object? value);
}

/// <summary>A value box holding one value of type <typeparamref name="T"/>.</summary>
public interface IServiceValue<out T> : IServiceSettable
{
    T GetValue();
}
