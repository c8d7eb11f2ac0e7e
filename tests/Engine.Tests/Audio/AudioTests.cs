/*
 * Checks volume, mute, panning and clip loading in AudioMixer, and the decoding of wave files,
 * without a sound card. Each mixer test builds its own host with three sounds held in memory,
 * takes the mixer from the scene and gives it a device. HeadlessAudioDevice renders samples that
 * can be compared with expected numbers, while RecordingDevice only notes what the mixer asks it
 * to play.
 */
using System.Numerics;
using Gridbots.Engine.Audio;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;

namespace Gridbots.Engine.Tests.Audio;

public class AudioTests
{
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<(string Clip, float Volume, float Pan)> Played = new();
        public bool Available => true;
        /// <summary>
        /// The path itself stands as the clip, which is why Play can cast it back to a string.
        /// Empty data gives null, the answer for a clip that cannot be used.
        /// </summary>
        public object? Load(string path, byte[] data) => data.Length == 0 ? null : path;
        public void Play(object clip, float volume, float pan) => Played.Add(((string)clip, volume, pan));
        public void SetMasterVolume(float volume) { }
        public void SetPaused(bool paused) { }
    }

    // A clip whose every sample tells where in the clip it is: sample i is (i + 1) / 1000.
    private const int RampLength = 1000;

    /// <summary>
    /// Runs from 0.001 to 1, so no sample is silent and a rendered value tells how far playback has
    /// come.
    /// </summary>
    private static float Ramp(int i) => (i + 1) / (float)RampLength;

    /// <summary>
    /// The names are stored with .wav, while the tests load them without it.
    /// </summary>
    private static HeadlessHost Host() => new(new HeadlessOptions
    {
        Resources = new MemoryResourceStore()
            .Add("Sounds/hit.wav", WaveFile.WriteMono([0.8f, 0.8f, 0.8f, 0.8f], 22050))
            .Add("Sounds/ramp.wav", WaveFile.WriteMono(Enumerable.Range(0, RampLength).Select(Ramp).ToArray(), 22050))
            .Add("Sounds/bad.wav", Array.Empty<byte>()),
    });

    /// <summary>
    /// The clip's samples are 0.8 and the one-shot is played at 0.5, so the expected value is 0.8 ×
    /// 0.5 × global × source: 0.4 at full volume, and 0.1 with both at a half.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.4f)]
    [InlineData(0.5f, 0.5f, false, 0.1f)]
    [InlineData(1f, 1f, true, 0f)]
    public void SourcesSoundAtTheirVolumeTimesTheGlobalVolumeUnlessMuted(float global, float source, bool muted, float expected)
    {
        using var host = Host();
        var mixer = host.Scene.GetOrCreateService<AudioMixer>();
        var output = new HeadlessAudioDevice();
        mixer.Device = output;
        mixer.Volume = global;
        mixer.Muted = muted;
        var src = host.Scene.CreateObject("Unit").AddTrait(new AudioSource { Volume = source });
        src.PlayOneShot(mixer.Load("Sounds/hit"), 0.5f);
        Assert.All(output.Render(4), s => Assert.Equal(expected, s, 3));
    }

    [Fact]
    public void TheGlobalVolumeAndMuteReachASoundAlreadyPlayingWhichResumesWhereItPaused()
    {
        using var host = Host();
        var mixer = host.Scene.GetOrCreateService<AudioMixer>();
        var output = new HeadlessAudioDevice();
        mixer.Device = output;
        mixer.PlayOneShotAt(mixer.Load("Sounds/ramp"), Vector3.Zero);
        // Rendering moves playback on: 100 samples are used up here, so the next block must start
        // at Ramp(100).
        Assert.Equal(Ramp(99), output.Render(100)[^1], 3);

        mixer.Volume = 0.25f;
        var quieter = output.Render(100);
        Assert.Equal(0.25f * Ramp(100), quieter[0], 3);
        Assert.Equal(0.25f * Ramp(199), quieter[^1], 3);

        mixer.Muted = true;
        // Silence must not use up the clip. After these 100 muted samples the next one heard is
        // Ramp(200), 0.201 before the volume, and not Ramp(300).
        Assert.All(output.Render(100), s => Assert.Equal(0f, s));
        host.Step(3);
        // Neither the mute nor the frames stepped meanwhile may drop the paused sound.
        Assert.Equal(1, output.Playing);

        mixer.Muted = false;
        Assert.Equal(0.25f * Ramp(200), output.Render(1)[0], 3);
        mixer.Volume = 1;
        Assert.Equal(Ramp(201), output.Render(1)[0], 3);
    }

    [Fact]
    public void OneShotsAtAPositionArePannedByTheCameraView()
    {
        using var host = Host();
        host.Scene.CreateObject("Camera").AddTrait(new ViewCamera { ViewSize = 5 });
        var mixer = host.Scene.GetOrCreateService<AudioMixer>();
        var device = new RecordingDevice();
        mixer.Device = device;
        var clip = mixer.Load("Sounds/hit");
        // With a view size of 5, x = -100 is far off to the left and pans fully to -1; the middle
        // of the view gives 0.
        mixer.PlayOneShotAt(clip, new Vector3(-100, 0, 0));
        mixer.PlayOneShotAt(clip, Vector3.Zero);
        Assert.Equal(new[] { -1f, 0f }, device.Played.Select(p => p.Pan));
        Assert.Same(clip, mixer.Load("Sounds/hit"));
    }

    [Fact]
    public void WithoutADeviceOrAClipNothingPlaysAndNothingFails()
    {
        using var host = Host();
        var mixer = host.Scene.GetOrCreateService<AudioMixer>();
        // Asked for while the mixer has no device; playing it must then count as nothing played.
        var silent = mixer.Load("Sounds/hit");
        host.Scene.CreateObject("U").AddTrait(new AudioSource { Clip = silent }).Play();
        Assert.Equal(0, mixer.PlayedCount);

        mixer.Device = new RecordingDevice();
        // A second scene on the same host services supplies the mixer for the loads below, and its
        // messages still reach host.Log, where the last check looks for them.
        var fresh = new Scene(host.Services).GetOrCreateService<AudioMixer>();
        fresh.Device = new RecordingDevice();
        // Two ways to get no clip: "none" is not in the store at all, while "bad" is there but
        // empty, so the device's Load turns it down.
        Assert.Null(fresh.Load("Sounds/none"));
        Assert.Null(fresh.Load("Sounds/bad"));
        fresh.PlayOneShotAt(null, Vector3.Zero);
        Assert.Equal(0, fresh.PlayedCount);
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("Sounds/none", StringComparison.Ordinal));
    }

    /// <summary>A clip the headless output cannot take is no clip (a warning), never an exception.</summary>
    [Theory]
    [InlineData("not a wave")]
    [InlineData("data chunk longer than the file")]
    [InlineData("8-bit samples")]
    [InlineData("compressed")]
    [InlineData("no format before the data")]
    public void ADamagedOrForeignWaveIsNotDecoded(string damage)
    {
        byte[] file = WaveFile.WriteMono([0.5f, -0.5f], 8000);
        // Each case changes one place in the wave header: byte 40 starts the data chunk's length,
        // which becomes at least 255, more than two samples fill; byte 34 is the bits per sample;
        // byte 20 is the format code, where 1 is plain PCM; and byte 12 starts the name of the
        // format chunk, which is then no longer recognised.
        switch (damage)
        {
            case "not a wave": file = "RIFF....AVI LIST"u8.ToArray(); break;
            case "data chunk longer than the file": file[40] = 0xFF; break;
            case "8-bit samples": file[34] = 8; break;
            case "compressed": file[20] = 2; break;
            default: "junk"u8.CopyTo(file.AsSpan(12)); break;
        }
        Assert.Null(WaveFile.ReadMono(file));
        // The undamaged clip is read back in every case, so a reader that turned everything down
        // would fail. The tolerance leaves room for rounding in the stored samples.
        Assert.Equal([0.5f, -0.5f], WaveFile.ReadMono(WaveFile.WriteMono([0.5f, -0.5f], 8000))!.Value.Samples, (a, b) => Math.Abs(a - b) < 1e-4);
    }
}
