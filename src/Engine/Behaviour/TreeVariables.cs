using System.Numerics;

namespace Gridbots.Engine.Behaviour;

/// <summary>
/// A named value of a tree that tasks share. A task field of a variable type that is bound to a tree variable
/// holds that very object, so what one task writes every other bound task reads.
/// </summary>
public abstract class TreeVariable
{
    /// <summary>The name in the tree; empty for a variable that only one task holds.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The kind's name in behaviour assets (see <see cref="VariableKinds"/>).</summary>
    public abstract string Kind { get; }

    public abstract Type ValueType { get; }

    public abstract object? BoxedValue { get; set; }

    /// <summary>Puts the value back to the one the variable was declared with.</summary>
    public abstract void ResetToInitial();

    /// <summary>Sets both the value and the initial value.</summary>
    internal abstract void Declare(object? value);

    public override string ToString() => $"{Kind} {Name} = {BoxedValue}";
}

public abstract class TreeVariable<T> : TreeVariable
{
    public T Value { get; set; } = default!;

    /// <summary>The value given when the variable was declared; restored by <see cref="ResetToInitial"/>.</summary>
    public T InitialValue { get; set; } = default!;

    public override Type ValueType => typeof(T);

    public override object? BoxedValue
    {
        get => Value;
        set => Value = value is null ? default! : (T)value;
    }

    public override void ResetToInitial() => Value = InitialValue;

    internal override void Declare(object? value)
    {
        Value = value is null ? default! : (T)value;
        InitialValue = Value;
    }
}

/// <summary>Holds a scene object (its transform), or none.</summary>
public sealed class TransformVariable : TreeVariable<SceneObject?>
{
    public override string Kind => VariableKinds.Transform;
}

public sealed class FloatVariable : TreeVariable<float>
{
    public override string Kind => VariableKinds.Float;
}

public sealed class IntVariable : TreeVariable<int>
{
    public override string Kind => VariableKinds.Int;
}

public sealed class BoolVariable : TreeVariable<bool>
{
    public override string Kind => VariableKinds.Bool;
}

public sealed class TextVariable : TreeVariable<string?>
{
    public override string Kind => VariableKinds.Text;
}

public sealed class VectorVariable : TreeVariable<Vector3>
{
    public override string Kind => VariableKinds.Vector;
}

/// <summary>Holds a list of scene objects; the list object itself is shared.</summary>
public sealed class TransformListVariable : TreeVariable<List<SceneObject>>
{
    public TransformListVariable()
    {
        Value = new List<SceneObject>();
        InitialValue = new List<SceneObject>();
    }

    public override string Kind => VariableKinds.TransformList;

    public override void ResetToInitial() => Value = new List<SceneObject>(InitialValue);

    internal override void Declare(object? value)
    {
        Value = value as List<SceneObject> ?? new List<SceneObject>();
        InitialValue = new List<SceneObject>(Value);
    }
}

/// <summary>The kinds of tree variables by their names in behaviour assets.</summary>
public static class VariableKinds
{
    public const string Transform = "transform";
    public const string Float = "float";
    public const string Int = "int";
    public const string Bool = "bool";
    public const string Text = "text";
    public const string Vector = "vector";
    public const string TransformList = "transforms";

    private static readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal)
    {
        [Transform] = typeof(TransformVariable),
        [Float] = typeof(FloatVariable),
        [Int] = typeof(IntVariable),
        [Bool] = typeof(BoolVariable),
        [Text] = typeof(TextVariable),
        [Vector] = typeof(VectorVariable),
        [TransformList] = typeof(TransformListVariable),
    };

    public static IReadOnlyCollection<string> Names => _types.Keys;

    /// <summary>The variable class of a kind name, or null for an unknown name.</summary>
    public static Type? TypeOf(string kind) => _types.GetValueOrDefault(kind);

    /// <summary>A new, unnamed variable of a kind.</summary>
    public static TreeVariable Create(Type variableType) =>
        (TreeVariable)(Activator.CreateInstance(variableType) ?? throw new InvalidOperationException(variableType.Name));

    /// <summary>The variable class that holds values of a type (a scene object: transform), or null.</summary>
    public static Type? ForValue(object? value) => value switch
    {
        SceneObject or null => typeof(TransformVariable),
        float or double => typeof(FloatVariable),
        int => typeof(IntVariable),
        bool => typeof(BoolVariable),
        string => typeof(TextVariable),
        Vector3 => typeof(VectorVariable),
        List<SceneObject> => typeof(TransformListVariable),
        _ => null,
    };
}
