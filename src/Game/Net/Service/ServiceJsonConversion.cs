using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Gridbots.Game.Net.Service;

/// <summary>
/// The JSON writer's default conversion for a value it cannot write by itself: dates, GUIDs, URIs and enum
/// values get their own forms, any other object becomes a map of its public members (members marked
/// <see cref="ServiceSecretAttribute"/> left out). Used for diagnostic text.
/// </summary>
public class ServiceJsonConversion
{
    /// <summary>Gives the value's replacement, which the writer writes in its place; false declines.</summary>
    public virtual bool TryConvert(object value, out object? replacement)
    {
        replacement = DefaultForm(value);
        return true;
    }

    /// <summary>Converts a parsed value to the given type: an instance of it unchanged, a plain value by invariant conversion.</summary>
    public virtual object? ConvertParsed(object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (value is null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw new InvalidCastException($"null cannot be read as {type.Name}");
            return null;
        }
        if (type.IsInstanceOfType(value))
            return value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (value is IConvertible && (target.IsPrimitive || target == typeof(decimal) || target == typeof(string)))
            return System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        throw new InvalidCastException($"a {value.GetType().Name} value cannot be read as {type.Name}");
    }

    protected static object? DefaultForm(object value)
    {
        switch (value)
        {
            case DateTime date:
                return date.ToString("O", CultureInfo.InvariantCulture);
            case DateTimeOffset date:
                return date.ToString("O", CultureInfo.InvariantCulture);
            case TimeSpan span:
                return span.ToString("c", CultureInfo.InvariantCulture);
            case Guid guid:
                return guid.ToString("D");
            case Uri uri:
                return uri.OriginalString;
            case char character:
                return character.ToString();
            case Enum:
                return System.Convert.ChangeType(value, Enum.GetUnderlyingType(value.GetType()), CultureInfo.InvariantCulture);
        }
        var members = _members.GetOrAdd(value.GetType(), FindMembers);
        var map = new OrderedDictionary<string, object?>(members.Length);
        foreach (var member in members)
            map[member.Name] = member.Read(value);
        return map;
    }

    private sealed record Member(string Name, Func<object, object?> Read);

    private static readonly ConcurrentDictionary<Type, Member[]> _members = new();

    private static Member[] FindMembers(Type type)
    {
        var members = new List<Member>();
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || property.GetMethod is not { IsPublic: true } || IsSecret(property))
                continue;
            members.Add(new Member(property.Name, target => Unwrapped(() => property.GetValue(target))));
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!IsSecret(field))
                members.Add(new Member(field.Name, field.GetValue));
        }
        return members.ToArray();
    }

    private static bool IsSecret(MemberInfo member) => member.IsDefined(typeof(ServiceSecretAttribute), inherit: true);

    // A getter's own error reaches the caller as itself, not wrapped by reflection.
    private static object? Unwrapped(Func<object?> read)
    {
        try
        {
            return read();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
