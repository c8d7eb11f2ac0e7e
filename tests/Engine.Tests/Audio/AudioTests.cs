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
        public object? Load(string path, byte[] data) => data.Length == 0 ? null : path;
        public void Play(object clip, float volume, float pan) => Played.Add(((string)clip, volume, pan));
    }

    private static HeadlessHost Host() => new(new HeadlessOptions
    {
        Resources = new MemoryResourceStore().Add("Sounds/hit.wav", new byte[] { 1, 2 }).Add("Sounds/bad.wav", Array.Empty<byte>()),
    });

    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 0.5f, false, 0.125f)]
    [InlineData(1f, 1f, true, -1f)]
    public void SourcesPlayAtTheirVolumeTimesTheGlobalVolumeUnlessMuted(float global, float source, bool muted, float expected)
    {
        using var host = Host();
        var mixer = AudioMixer.Of(host.Scene);
        var device = new RecordingDevice();
        mixer.Device = device;
        mixer.Volume = global;
        mixer.Muted = muted;
        var src = host.Scene.CreateObject("Unit").AddTrait(new AudioSource { Volume = source });
        src.PlayOneShot(mixer.Load("Sounds/hit"), 0.5f);
        if (expected < 0) Assert.Empty(device.Played);
        else Assert.Equal(expected, device.Played.Single().Volume, 4);
    }

    [Fact]
    public void OneShotsAtAPositionArePannedByTheCameraView()
    {
        using var host = Host();
        host.Scene.CreateObject("Camera").AddTrait(new ViewCamera { ViewSize = 5 });
        var mixer = AudioMixer.Of(host.Scene);
        var device = new RecordingDevice();
        mixer.Device = device;
        var clip = mixer.Load("Sounds/hit");
        mixer.PlayOneShotAt(clip, new Vector3(-100, 0, 0));
        mixer.PlayOneShotAt(clip, Vector3.Zero);
        Assert.Equal(new[] { -1f, 0f }, device.Played.Select(p => p.Pan));
        Assert.Same(clip, mixer.Load("Sounds/hit"));
    }

    [Fact]
    public void WithoutADeviceOrAClipNothingPlaysAndNothingFails()
    {
        using var host = Host();
        var mixer = AudioMixer.Of(host.Scene);
        var silent = mixer.Load("Sounds/hit");
        host.Scene.CreateObject("U").AddTrait(new AudioSource { Clip = silent }).Play();
        Assert.Equal(0, mixer.PlayedCount);

        mixer.Device = new RecordingDevice();
        var fresh = AudioMixer.Of(new Scene(host.Services));
        fresh.Device = new RecordingDevice();
        Assert.Null(fresh.Load("Sounds/none"));
        Assert.Null(fresh.Load("Sounds/bad"));
        fresh.PlayOneShotAt(null, Vector3.Zero);
        Assert.Equal(0, fresh.PlayedCount);
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("Sounds/none", StringComparison.Ordinal));
    }
}
