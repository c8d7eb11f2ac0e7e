using System.Numerics;
using Gridbots.Engine.Camera;

namespace Gridbots.Engine.Audio;

/// <summary>What a host's sound output does; the engine runs silent without one.</summary>
public interface IAudioDevice
{
    /// <summary>False when there is no sound output; nothing is played then.</summary>
    bool Available { get; }

    /// <summary>Decodes a clip from its file bytes (the path gives the format by its extension); null when it cannot.</summary>
    object? Load(string path, byte[] data);

    /// <summary>Plays a loaded clip once, at a volume 0..1 (before the master volume) and a pan −1 (left) .. 1 (right).</summary>
    void Play(object clip, float volume, float pan);

    /// <summary>The volume 0..1 of everything the output plays, the sounds already playing included.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Pauses the whole output (the sounds playing hold where they are) or resumes it.</summary>
    void SetPaused(bool paused);

    /// <summary>Called once a frame, to free finished voices.</summary>
    void Update() { }
}

/// <summary>No sound at all.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool Available => false;
    public object? Load(string path, byte[] data) => null;
    public void Play(object clip, float volume, float pan) { }
    public void SetMasterVolume(float volume) { }
    public void SetPaused(bool paused) { }
}

/// <summary>A sound loaded by resource path.</summary>
public sealed class AudioClip
{
    internal AudioClip(string path, object? handle)
    {
        Path = path;
        Handle = handle;
    }

    public string Path { get; }

    internal object? Handle { get; }

    public override string ToString() => Path;
}

/// <summary>
/// The scene's sound: clips by resource path (loaded once), the global volume and mute, one-shot sounds at world
/// positions (panned by where they are in the main camera's view). Without an audio device everything is silent.
/// The global volume is the device's master volume and mute pauses the device, so both reach the sounds already
/// playing; while muted no new sound starts.
/// </summary>
public sealed class AudioMixer : IFrameHook, ISceneService<AudioMixer>
{
    private readonly Scene _scene;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private float _volume = 1;
    private bool _muted;
    private IAudioDevice _device = new SilentAudioDevice();

    private AudioMixer(Scene scene) => _scene = scene;

    /// <summary>The mixer of a scene, which hooks it into its frames (see <see cref="Scene.GetOrCreateService{T}"/>).</summary>
    public static AudioMixer Create(Scene scene) => new(scene);

    /// <summary>The sound output; a device given later takes the volume and mute set before.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _device = value;
            Apply(() => _device.SetMasterVolume(_volume), "setting the volume");
            Apply(() => _device.SetPaused(_muted), "pausing the output");
        }
    }

    /// <summary>Volume of everything, 0..1, the sounds already playing included.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            Apply(() => _device.SetMasterVolume(_volume), "setting the volume");
        }
    }

    /// <summary>Whether the output is paused: the sounds playing hold and go on when it is set back to false.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Apply(() => _device.SetPaused(value), "pausing the output");
        }
    }

    /// <summary>Number of sounds handed to the device so far.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>The clip at a resource path, loaded on first use; null (with a warning) when missing or not decodable.</summary>
    public AudioClip? Load(string path)
    {
        if (_clips.TryGetValue(path, out var known)) return known;
        AudioClip? clip = null;
        var bytes = _scene.Services.Resources.LoadBytes(path);
        if (bytes == null) _scene.Log.Warning($"sound {path} is missing");
        else if (Device.Available)
        {
            var handle = Device.Load(path, bytes);
            if (handle == null) _scene.Log.Warning($"sound {path} could not be decoded");
            else clip = new AudioClip(path, handle);
        }
        else clip = new AudioClip(path, null);
        _clips[path] = clip;
        return clip;
    }

    /// <summary>Plays a clip once at a world position.</summary>
    public void PlayOneShotAt(AudioClip? clip, Vector3 position, float volume = 1) => Play(clip, volume, PanOf(position));

    internal void Play(AudioClip? clip, float volume, float pan)
    {
        if (clip == null) return;
        float v = _muted ? 0 : Math.Clamp(volume, 0, 1);
        if (v <= 0 || !_device.Available || clip.Handle == null) return;
        PlayedCount++;
        try { _device.Play(clip.Handle, v, Math.Clamp(pan, -1, 1)); }
        catch (Exception e) { _scene.Log.Error($"playing {clip.Path} failed", e); }
    }

    private void Apply(Action change, string what)
    {
        if (!_device.Available) return;
        try { change(); }
        catch (Exception e) { _scene.Log.Error(what + " failed", e); }
    }

    internal float PanOf(Vector3 position)
    {
        var cam = ViewCamera.Main(_scene);
        if (cam == null) return 0;
        float half = cam.HalfExtent.X;
        return half <= 0 ? 0 : Math.Clamp((position.X - cam.Position.X) / half, -1, 1);
    }

    void IFrameHook.OnFramePoint(Scene scene, FramePoint point)
    {
        if (point != FramePoint.LateUpdate || !Device.Available) return;
        try { Device.Update(); }
        catch (Exception e) { scene.Log.Error("audio update failed", e); }
    }
}

/// <summary>A sound source on an object: its clip, its volume, play and one-shot. Silent while the object is inactive.</summary>
public sealed class AudioSource : Trait
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1;

    public bool Mute { get; set; }

    public void Play() => PlayOneShot(Clip);

    /// <summary>Plays a clip once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip == null || Mute || !IsLive) return;
        var mixer = World.GetOrCreateService<AudioMixer>();
        mixer.Play(clip, Volume * volumeScale, mixer.PanOf(Owner.WorldPosition));
    }
}
