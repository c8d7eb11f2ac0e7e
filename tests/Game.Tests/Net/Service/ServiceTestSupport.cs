using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

/// <summary>Captures the backend log's messages at the given level, for the test that opens it only.</summary>
internal sealed class LogCapture : SettingsScope
{
    public LogCapture(ServiceLogLevel level)
    {
        Settings.ServiceLogLevel = level;
        Settings.ServiceLogSink = message => Messages.Add(message);
    }

    public List<object?> Messages { get; } = [];

    public IEnumerable<string> Lines => Messages.Select(m => m?.ToString() ?? "");
}

internal static class Json
{
    private static IServiceJsonCodec Codec => ServiceJsonAdapter.GetCodec();

    /// <summary>The request form of a value.</summary>
    public static string? Body(object? value) => Codec.Serialize(value);

    /// <summary>The diagnostic full form of a value.</summary>
    public static string? Full(object? value) => Codec.SerializeFull(value);

    public static object? Parse(string text) => Codec.Parse(text);

    /// <summary>The JSON of the map that the record's fields fill in a plain writer.</summary>
    public static string? Fields(IServiceSerializable record, bool all = false)
    {
        var writer = new ServiceWriter();
        record.WriteFields(writer, all);
        return Codec.Serialize(writer.GetMap());
    }

    /// <summary>A reader over the parsed JSON object.</summary>
    public static ServiceReader Reader(string json) => new((IDictionary<string, object?>)Parse(json)!);

    /// <summary>A record of the given type read from the JSON object.</summary>
    public static T Read<T>(string json) => ServiceReader.ConvertTo<T>(Parse(json))!;
}

/// <summary>A stored class with one own text field, named by class.</summary>
public sealed class GameScore : ServiceObject
{
    public string? Note { get; set; }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString("note", Note);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        Note = reader.GetString("note");
    }
}

/// <summary>A record with one plain field and one field only the full form writes.</summary>
public sealed class AuditRecord : ServiceRecord
{
    public string? Visible { get; set; }

    public string? Internal { get; set; }

    public AuditRecord? Child { get; set; }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        writer.PutString("visible", Visible);
        if (all)
            writer.PutString("internal", Internal);
        writer.PutRecord("child", Child);
    }

    public override void ReadFields(ServiceReader reader)
    {
        Visible = reader.GetString("visible");
        Internal = reader.GetString("internal");
        Child = reader.Get<AuditRecord>("child");
    }
}
