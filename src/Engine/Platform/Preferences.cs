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

    /// <summary>What the store did with a damaged file when it opened it; null when there was nothing to do.</summary>
    PreferencesDamage? Damage { get; }
}

/// <summary>
/// A stored preferences file that could not be read: why, where it was moved (null when it could not be, and
/// nothing is saved), and the parser's error when that was the cause.
/// </summary>
public sealed record PreferencesDamage(string Problem, string? MovedTo, Exception? Cause = null);

/// <summary>Preferences in memory: the base of the file-backed store, and the test double.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    /// <summary>Memory holds no file, so there is never damage to report.</summary>
    public virtual PreferencesDamage? Damage => null;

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

    /// <summary>Stores a float; infinities and NaN are refused, since no stored file could hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a stored float must be finite");
        Set(key, value);
    }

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
/// holds is none). A file that cannot be read (not JSON, a key twice, a value that is not of its type or that a
/// float cannot hold) is moved aside beside it before anything is written, so no change overwrites it, and the
/// store starts empty; <see cref="Damage"/> says why and where it went. When it cannot be moved, nothing is saved
/// in this run.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    private const string TypeKey = "t", ValueKey = "v", IntType = "int", FloatType = "float", TextType = "text";
    private const string DamagedSuffix = ".damaged";
    private readonly string _path;
    private readonly EngineLog _log;
    private bool _readOnly;

    private PreferencesDamage? _damage;

    public override PreferencesDamage? Damage => _damage;

    public FilePreferences(string path, EngineLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(_path)) return;
            text = File.ReadAllText(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot even be read cannot be copied either: keep it as it is and save nothing.
            _readOnly = true;
            _damage = new PreferencesDamage(e.Message, null);
            _log.Error($"preferences file {_path} cannot be read; starting with empty preferences that are not saved", e);
            return;
        }
        var (problem, cause) = Read(text);
        if (problem == null) return;
        Values.Clear();
        try
        {
            string aside = FreeDamagedPath();
            File.Move(_path, aside);
            _damage = new PreferencesDamage(problem, aside, cause);
            _log.Warning($"preferences file {_path} is damaged ({problem}); it was moved to {aside} and empty preferences are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            _damage = new PreferencesDamage(problem, null, cause);
            _log.Error($"preferences file {_path} is damaged ({problem}) and cannot be moved aside; preferences are not saved in this run", e);
        }
    }

    /// <summary>Fills the values from a file's text; no problem when it read, else what is wrong with it.</summary>
    private (string? Problem, Exception? Cause) Read(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return ("the file is not a JSON object", null);
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                string key = property.Name;
                if (!keys.Add(key)) return ($"it holds the key '{key}' twice", null);
                var entry = property.Value;
                if (entry.ValueKind != JsonValueKind.Object) continue;
                string? type = null;
                JsonElement? value = null;
                var members = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in entry.EnumerateObject())
                {
                    if (!members.Add(member.Name)) return ($"the key '{key}' holds '{member.Name}' twice", null);
                    if (member.NameEquals(TypeKey)) type = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
                    else if (member.NameEquals(ValueKey)) value = member.Value;
                }
                if (value is not { ValueKind: not JsonValueKind.Null } v) continue;
                object? read = type switch
                {
                    IntType => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null,
                    FloatType => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : null,
                    TextType => v.ValueKind == JsonValueKind.String ? v.GetString() : null,
                    _ => "",
                };
                if (read == null) return ($"the value of '{key}' is not a {type} that can be stored", null);
                if (type is IntType or FloatType or TextType) Values[key] = read;
            }
            return (null, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return (e.Message, e);
        }
    }

    /// <summary>The first free name beside the file for its damaged copy: name.damaged.ext, then name.damaged-2.ext, …</summary>
    private string FreeDamagedPath()
    {
        string folder = Path.GetDirectoryName(_path) ?? "";
        string stem = Path.GetFileNameWithoutExtension(_path) + DamagedSuffix, extension = Path.GetExtension(_path);
        string aside = Path.Combine(folder, stem + extension);
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{extension}"));
        return aside;
    }

    protected override void Changed()
    {
        if (_readOnly) return;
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
