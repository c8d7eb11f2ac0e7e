using Gridbots.Engine;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>The audio device, when there is one; without it the game runs silent.</summary>
public sealed class RaylibAudio : IDisposable
{
    public RaylibAudio(EngineLog log)
    {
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

    public void Dispose()
    {
        if (Available) Raylib.CloseAudioDevice();
    }
}
