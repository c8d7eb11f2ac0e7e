/*
 * Supplies an installation identifier through an interface with a file-backed and a fixed
 * implementation. The file-backed one does no file access until the identifier is first asked for,
 * then keeps the result in memory. I/O and access errors are logged instead of thrown, so the
 * caller still gets an identifier.
 */
namespace Gridbots.Engine.Platform;

/// <summary>A stable identifier of this installation.</summary>
public interface IDeviceIdentity
{
    string DeviceId { get; }
}

/// <summary>An identifier made once per data folder and kept in a file there.</summary>
public sealed class FileDeviceIdentity : IDeviceIdentity
{
    public const string FileName = "device-id";
    private readonly string _path;
    private readonly EngineLog _log;
    private string? _id;

    public FileDeviceIdentity(string dataFolder, EngineLog log)
    {
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
    }

    public string DeviceId => _id ??= LoadOrCreate();

    private string LoadOrCreate()
    {
        try
        {
            if (File.Exists(_path))
            {
                string existing = File.ReadAllText(_path).Trim();
                // Format "N" below writes 32 hex digits without dashes, so a stored identifier
                // passes, while a dashed GUID of 36 characters is replaced.
                if (existing.Length == 32 && existing.All(Uri.IsHexDigit)) return existing;
                _log.Warning($"device identifier file {_path} is malformed; making a new identifier");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("could not read the device identifier", e);
        }
        string id = Guid.NewGuid().ToString("N");
        // If this fails, the identifier lasts only as long as this instance.
        try { AtomicFile.WriteAllText(_path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("could not store the device identifier", e);
        }
        return id;
    }
}

/// <summary>A fixed identifier, for tests.</summary>
public sealed class FixedDeviceIdentity(string id) : IDeviceIdentity
{
    public string DeviceId { get; } = id;
}
