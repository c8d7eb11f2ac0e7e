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
    private static readonly ServiceJsonConversion MemberConversion = new();

    public virtual string? SerializeMembers(object? value) =>
        ServiceJsonWriter.Write(value, MemberConversion, diagnostic: true);

    public virtual string? SerializeFull(object? value) =>
        ServiceJsonWriter.Write(value, new ServiceJsonStrategy(writeAll: true), diagnostic: true);

    public virtual T Parse<T>(string? text)
    {
        var parsed = Parse(text);
        if (parsed is T typed && parsed.GetType() == typeof(T))
            return typed;
        return (T)MemberConversion.ConvertParsed(parsed, typeof(T))!;
    }

    public virtual string? Serialize(object? value) =>
        ServiceJsonWriter.Write(value, new ServiceJsonStrategy(writeAll: false), diagnostic: false);

    public virtual object? Parse(string? text) => text is null ? null : ServiceJsonParser.Parse(text);

    /// <summary>
    /// The conversion hook with the client's own rules: a record becomes the map its <c>WriteFields</c> fills,
    /// the four named boxes their bare value, an access list its entries.
    /// </summary>
    public sealed class ServiceJsonStrategy : ServiceJsonConversion
    {
        private readonly bool writeAll;

        public ServiceJsonStrategy() : this(false) { }

        public ServiceJsonStrategy(bool writeAll)
        {
            this.writeAll = writeAll;
        }

        internal override bool WritesBoxesBare => true;

        public override bool TryConvert(object value, out object? replacement)
        {
            // A request must never go out in a form the record did not choose: its error propagates.
            // Only the diagnostic full form logs the error and falls back to the member form.
            if (!writeAll)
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
            throw new NotSupportedException(ServiceTexts.ConvertParsedNotSupported);

        private bool TryServiceForm(object value, out object? replacement)
        {
            if (value is IServiceSerializable record)
            {
                var writer = new ServiceWriter(omitSecrets: writeAll);
                record.WriteFields(writer, writeAll);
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
    private static IServiceJsonCodec codec = new ServiceJsonCodec();

    public static IServiceJsonCodec GetCodec() => codec;

    public static void SetCodec(IServiceJsonCodec value)
    {
        ArgumentNullException.ThrowIfNull(value);
        codec = value;
    }
}
