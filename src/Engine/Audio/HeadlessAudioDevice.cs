namespace Gridbots.Engine.Audio;

/// <summary>
/// A sound output without sound hardware: it mixes its voices in memory into stereo frames when asked, so that what
/// the output would play can be read back (a host without a sound card, tests). It plays 16-bit PCM WAV clips, each
/// at its own sample rate: one sample of every voice per frame.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private sealed class Voice(float[] samples, float volume, float left, float right)
    {
        public readonly float[] Samples = samples;
        public readonly float Volume = volume, Left = left, Right = right;
        public int Next;
    }

    private readonly List<Voice> _voices = new();
    private float _master = 1;
    private bool _paused;

    public bool Available => true;

    /// <summary>Voices started and not yet played to their end.</summary>
    public int Playing => _voices.Count(v => v.Next < v.Samples.Length);

    public object? Load(string path, byte[] data) => WaveFile.ReadMono(data)?.Samples;

    public void Play(object clip, float volume, float pan)
    {
        if (clip is not float[] samples) return;
        // Full on both sides in the middle; the far side fades out towards either end.
        _voices.Add(new Voice(samples, volume, Math.Min(1, 1 - pan), Math.Min(1, 1 + pan)));
    }

    public void SetMasterVolume(float volume) => _master = Math.Clamp(volume, 0, 1);

    public void SetPaused(bool paused) => _paused = paused;

    public void Update() => _voices.RemoveAll(v => v.Next >= v.Samples.Length);

    /// <summary>
    /// Mixes the next <paramref name="frames"/> frames of every voice at the master volume: left and right samples,
    /// interleaved. While paused the frames are silent and the voices hold where they are.
    /// </summary>
    public float[] Render(int frames)
    {
        var output = new float[frames * 2];
        if (_paused) return output;
        foreach (var v in _voices)
        {
            for (int f = 0; f < frames && v.Next < v.Samples.Length; f++, v.Next++)
            {
                float s = v.Samples[v.Next] * v.Volume * _master;
                output[f * 2] += s * v.Left;
                output[f * 2 + 1] += s * v.Right;
            }
        }
        return output;
    }
}
