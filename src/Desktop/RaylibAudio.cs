using Gridbots.Engine;
using Gridbots.Engine.Audio;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// The audio device, when there is one; without it the game runs silent. Its master volume is the library's own;
/// a pause pauses every voice playing and a resume resumes them, each from where it was.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly EngineLog _log;
    private readonly List<Sound> _clips = new();
    private readonly List<Sound> _voices = new();
    private bool _paused;

    public RaylibAudio(EngineLog log)
    {
        _log = log;
        try
        {
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            log.Warning("no audio device: " + e.Message);
        }
        if (!Available) log.Info("no audio device; the game runs silent");
    }

    public bool Available { get; }

    public object? Load(string path, byte[] data)
    {
        if (!Available) return null;
        string ext = Path.GetExtension(path);
        if (ext.Length == 0) ext = ".wav";
        Wave wave = Raylib.LoadWaveFromMemory(ext, data);
        if (!Raylib.IsWaveValid(wave))
        {
            _log.Warning($"sound {path} could not be decoded");
            return null;
        }
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips.Add(sound);
        return sound;
    }

    public void Play(object clip, float volume, float pan)
    {
        if (!Available || _paused || clip is not Sound sound) return;
        // Each play gets its own voice so that one-shots of the same clip overlap.
        Sound voice = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPan(voice, 0.5f - pan * 0.5f);
        Raylib.PlaySound(voice);
        _voices.Add(voice);
    }

    public void SetMasterVolume(float volume)
    {
        if (Available) Raylib.SetMasterVolume(Math.Clamp(volume, 0, 1));
    }

    public void SetPaused(bool paused)
    {
        if (!Available || paused == _paused) return;
        _paused = paused;
        foreach (var v in _voices)
        {
            if (paused) Raylib.PauseSound(v);
            else Raylib.ResumeSound(v);
        }
    }

    public void Update()
    {
        // A paused voice reads as not playing: none is freed until the output resumes.
        if (_paused) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_voices[i])) continue;
            Raylib.UnloadSoundAlias(_voices[i]);
            _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var v in _voices) Raylib.UnloadSoundAlias(v);
        foreach (var c in _clips) Raylib.UnloadSound(c);
        Raylib.CloseAudioDevice();
    }
}
