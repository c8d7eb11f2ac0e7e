namespace Gridbots.Game.Net.Service;

/// <summary>The backend client's JSON reader and writer.</summary>
public interface IServiceJsonCodec
{
    /// <summary>Any object by its public members; diagnostic text only.</summary>
    string? SerializeMembers(object? value);

    /// <summary>The full, diagnostic form: records write with all true, secret fields are left out, a failing record falls back to its member form.</summary>
    string? SerializeFull(object? value);

    /// <summary>Reads the text and converts the result to <typeparamref name="T"/>.</summary>
    T Parse<T>(string? text);

    /// <summary>The request form: records write with all false; any failure propagates.</summary>
    string? Serialize(object? value);

    /// <summary>Reads the text into maps, lists, texts, 64-bit integers, doubles, flags and null.</summary>
    object? Parse(string? text);
}

/// <summary>The codec of the backend client, with its own writer and reader.</summary>
public class ServiceJsonCodec : IServiceJsonCodec
{
    private static readonly ServiceJsonConversion _memberConversion = new();

    public virtual string? SerializeMembers(object? value) =>
        ServiceJsonWriter.Write(value, _memberConversion, diagnostic: true);

    public virtual string? SerializeFull(object? value) =>
        ServiceJsonWriter.Write(value, new ServiceJsonStrategy(writeAll: true), diagnostic: true);

    public virtual T Parse<T>(string? text)
    {
        var parsed = Parse(text);
        if (parsed is T typed && parsed.GetType() == typeof(T))
            return typed;
        return (T)_memberConversion.ConvertParsed(parsed, typeof(T))!;
    }

    public virtual string? Serialize(object? value) =>
        ServiceJsonWriter.Write(value, new ServiceJsonStrategy(writeAll: false), diagnostic: false);

    public virtual object? Parse(string? text) => text is null ? null : ServiceJsonDocument.Parse(text);

    /// <summary>
    /// The conversion hook with the client's own rules: a record becomes the map its <c>WriteFields</c> fills,
    /// the four named boxes their bare value, an access list its entries.
    /// </summary>
    public sealed class ServiceJsonStrategy : ServiceJsonConversion
    {
        private readonly bool _writeAll;

        public ServiceJsonStrategy() : this(false) { }

        public ServiceJsonStrategy(bool writeAll)
        {
            _writeAll = writeAll;
        }

        internal bool WriteAll => _writeAll;

        public override bool TryConvert(object value, out object? replacement)
        {
            // A request must never go out in a form the record did not choose: its error propagates.
            // Only the diagnostic full form logs the error and falls back to the member form.
            if (!_writeAll)
                return TryServiceForm(value, out replacement) || base.TryConvert(value, out replacement);
            try
            {
                if (TryServiceForm(value, out replacement))
                    return true;
            }
            catch (Exception error)
            {
                ServiceLog.PrintInfo(error);
            }
            return base.TryConvert(value, out replacement);
        }

        public override object? ConvertParsed(object? value, Type type) =>
            throw new NotSupportedException(ServiceStrings.ConvertParsedNotSupported);

        /// <summary>
        /// Has the record put its fields into the writer, as <see cref="TryConvert"/> does before it takes the
        /// writer's map. False when the diagnostic form caught (and logged) an error of the record's.
        /// </summary>
        internal bool TryWriteFields(IServiceSerializable record, ServiceWriter writer)
        {
            if (!_writeAll)
            {
                record.WriteFields(writer, false);
                return true;
            }
            try
            {
                record.WriteFields(writer, true);
                return true;
            }
            catch (Exception error)
            {
                ServiceLog.PrintInfo(error);
                return false;
            }
        }

        /// <summary>The member form that stands in for a record whose fields could not be written.</summary>
        internal bool TryMemberForm(object value, out object? replacement) => base.TryConvert(value, out replacement);

        private bool TryServiceForm(object value, out object? replacement)
        {
            if (value is IServiceSerializable record)
            {
                var writer = new ServiceWriter(omitSecrets: _writeAll);
                record.WriteFields(writer, _writeAll);
                replacement = writer.GetMap();
                return true;
            }
            var type = value.GetType();
            if (type == typeof(ServiceInt))
                replacement = ((ServiceInt)value).GetValue();
            else if (type == typeof(ServiceLong))
                replacement = ((ServiceLong)value).GetValue();
            else if (type == typeof(ServiceDouble))
                replacement = ((ServiceDouble)value).GetValue();
            else if (type == typeof(ServiceBool))
                replacement = ((ServiceBool)value).GetValue();
            else if (type == typeof(ServiceAccessList))
                replacement = ((ServiceAccessList)value).GetEntries();
            else
            {
                replacement = null;
                return false;
            }
            return true;
        }
    }
}

/// <summary>Holds the one codec of the backend client; callers fetch it on every use.</summary>
public static class ServiceJsonAdapter
{
    public static IServiceJsonCodec GetCodec() => GameSettings.Current.JsonCodec;

    public static void SetCodec(IServiceJsonCodec value)
    {
        ArgumentNullException.ThrowIfNull(value);
        GameSettings.Current.JsonCodec = value;
    }
}
