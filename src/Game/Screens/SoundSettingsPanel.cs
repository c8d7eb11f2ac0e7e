using System.Text.Json;
using Gridbots.Engine.Audio;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Screens;

/// <summary>
/// The sound control of the screen: a click opens or closes the settings panel, whose slider sets the global
/// volume of the audio output and keeps it in the stored preferences, and whose mute button pauses and resumes
/// the whole output and swaps the sound icons. The mute state is not stored; every start is unmuted.
/// <para>At start the stored volume (0.5 when none is stored) is put on the slider and applied to the output
/// directly, so it reaches the output even when the slider already showed that value.</para>
/// </summary>
public sealed class SoundSettingsPanel : JsonWidget
{
    /// <summary>The volume a first start uses.</summary>
    public const float DefaultVolume = 0.5f;

    /// <summary>The settings panel the widget opens and closes; it holds the slider and the mute button.</summary>
    public UiRect? Panel;

    /// <summary>Whether the panel is open; false after start.</summary>
    public bool Shown;

    private bool _muted;
    private UiSlider? _volumeSlider;
    private UiButton? _muteButton;
    private UiImage? _soundIcon;

    /// <summary>Whether the mute button has paused the output.</summary>
    public bool Muted => _muted;

    protected override void OnCreate() => FindParts();

    // The scene may give the panel after the widget was made; then its parts are found at start.
    private void FindParts()
    {
        _volumeSlider ??= Panel?.Owner.Find(ScreensPaths.VolumeSliderPath)?.GetTrait<UiSlider>();
        _muteButton ??= Panel?.Owner.Find(ScreensPaths.MuteButtonPath)?.GetTrait<UiButton>();
        _soundIcon ??= Owner.Find(ScreensPaths.SoundIconPath)?.GetTrait<UiImage>();
    }

    protected override void OnStart()
    {
        FindParts();
        _volumeSlider?.ValueChanged.AddListener(OnVolumeChanged);
        _muteButton?.Clicked.AddListener(ToggleMute);
        Refresh();
    }

    public override string? DescribeJson()
    {
        bool open = !Shown;
        return WidgetJson.Object(w => w.WriteBoolean(ScreensKeys.PanelOpenKey, open));
    }

    public override void OnActivate(string message)
    {
        base.OnActivate(message);
        if (!WidgetJson.TryParseObject(message, out var root)) return;
        if (!root.TryGetProperty(ScreensKeys.PanelOpenKey, out var open) || open.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return;
        Panel?.Owner.SetActive(open.GetBoolean());
        Shown = !Shown;
    }

    /// <summary>Closes the panel (its close button, Escape or a press outside it); the next click opens it again.</summary>
    public void ClosePanel()
    {
        Shown = false;
        Panel?.Owner.SetActive(false);
    }

    /// <summary>Puts the slider at the stored volume and applies it, then closes the panel.</summary>
    public void Refresh()
    {
        var preferences = World.Services.Preferences;
        float start = preferences.HasKey(ScreensKeys.VolumeKey) ? preferences.GetFloat(ScreensKeys.VolumeKey, DefaultVolume) : DefaultVolume;
        if (_volumeSlider != null)
        {
            _volumeSlider.SetValueWithoutNotify(start);
            OnVolumeChanged(_volumeSlider.Value);
        }
        else OnVolumeChanged(start);
        Shown = false;
        Panel?.Owner.SetActive(false);
    }

    /// <summary>A value from 0 to 1 becomes the output's volume and is stored; anything else is ignored.</summary>
    private void OnVolumeChanged(float value)
    {
        if (!(value >= 0 && value <= 1)) return;
        World.GetOrCreateService<AudioMixer>().Volume = value;
        World.Services.Preferences.SetFloat(ScreensKeys.VolumeKey, value);
    }

    private void ToggleMute()
    {
        bool wasMuted = _muted;
        _muted = !_muted;
        string icon = wasMuted ? ScreensPaths.SoundOnIcon : ScreensPaths.SoundMutedIcon;
        if (_muteButton?.Owner.GetTrait<UiImage>() is { } face) face.Sprite = icon;
        if (_soundIcon != null) _soundIcon.Sprite = icon;
        World.GetOrCreateService<AudioMixer>().Muted = _muted;
    }
}
