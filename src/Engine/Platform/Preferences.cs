using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gridbots.Engine.Platform;

/// <summary>Small values kept between runs, by key.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}

/// <summary>Preferences in memory: the base of the file-backed store, and the test double.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    public bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (Values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            Values.Clear();
            Changed();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // The same value again is no change: the file is not rewritten for it.
            if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            Values[key] = value;
            Changed();
        }
    }

    /// <summary>Called under the lock after every change.</summary>
    protected virtual void Changed() { }
}

/// <summary>
/// Preferences persisted as one JSON file, rewritten atomically on every change (setting a key to the value it
/// holds is none). A file that cannot be read or parsed is logged and read as empty.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    private const string TypeKey = "t", ValueKey = "v", IntType = "int", FloatType = "float", TextType = "text";
    private readonly string _path;
    private readonly EngineLog _log;

    public FilePreferences(string path, EngineLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("preferences file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) continue;
                string? type = entry[TypeKey]?.GetValue<string>();
                var value = entry[ValueKey];
                if (value == null) continue;
                switch (type)
                {
                    case IntType: Values[key] = value.GetValue<int>(); break;
                    case FloatType: Values[key] = value.GetValue<float>(); break;
                    case TextType: Values[key] = value.GetValue<string>(); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Values.Clear();
            _log.Error($"preferences file {_path} is unreadable; starting with empty preferences", e);
        }
    }

    protected override void Changed()
    {
        var root = new JsonObject();
        foreach (var (key, value) in Values)
        {
            root[key] = value switch
            {
                int i => new JsonObject { [TypeKey] = IntType, [ValueKey] = i },
                float f => new JsonObject { [TypeKey] = FloatType, [ValueKey] = f },
                string s => new JsonObject { [TypeKey] = TextType, [ValueKey] = s },
                _ => null,
            };
        }
        try { AtomicFile.WriteAllText(_path, root.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"could not save preferences to {_path}", e);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"preferences at {_path}");
}
