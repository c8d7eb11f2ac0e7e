/*
 * Runs two widgets in a headless scene: a sound settings panel and the button that opens the
 * account dialog. Each test class has a nested Rig that builds the scene objects, attaches the
 * widget and steps the host one frame before the test acts. A click is imitated by handing the
 * widget's own DescribeJson text back to its OnActivate. Results are then read from the mixer, the
 * preferences, rendered samples, the dialog's panels or the tutorial guide. The current user is
 * set through a static call, so the account rig clears it before building.
 */
using Gridbots.Engine;
using Gridbots.Engine.Audio;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Screens;
using Gridbots.Game.Tests.Net.Service;

namespace Gridbots.Game.Tests.Screens;

public sealed class SoundSettingsPanelTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly SoundSettingsPanel Widget;
        public readonly UiSlider Slider;
        public readonly UiButton Mute;
        public readonly UiImage Icon;
        public readonly UiRect Panel;

        /// <summary>
        /// The slider's path has two segments, a holder and the slider itself, so both are built to
        /// let the widget find it below Panel. A sliderMax above 1 lets a test move the slider out
        /// of the volume range.
        /// </summary>
        public Rig(IPreferences preferences, float sliderStart = 0.5f, float sliderMax = 1)
        {
            Host = new HeadlessHost(new HeadlessOptions
            {
                Preferences = preferences,
                Resources = new MemoryResourceStore().Add(TonePath + ".wav", WaveFile.WriteMono(Enumerable.Repeat(ToneLevel, 22050).ToArray(), 22050)),
            });
            var canvas = UiCanvas.Create(Host.Scene);
            Panel = UiBuild.Element(canvas.Owner, "Panel");
            var volume = UiBuild.Element(Panel.Owner, ScreensPaths.VolumeSliderPath.Split('/')[0]);
            Slider = UiBuild.Slider(volume.Owner, ScreensPaths.VolumeSliderPath.Split('/')[1], 0, sliderMax, sliderStart);
            Mute = UiBuild.Button(Panel.Owner, ScreensPaths.MuteButtonPath, "");
            var face = UiBuild.Image(canvas.Owner, "Sound", Rgba.White);
            Icon = UiBuild.Image(face.Owner, ScreensPaths.SoundIconPath, Rgba.White);
            Widget = face.Owner.AddTrait(new SoundSettingsPanel { Panel = Panel });
            Host.Step();
        }

        /// <summary>
        /// The resource is stored with a .wav ending but loaded without it. Every sample has the
        /// same level, so a rendered sample is simply ToneLevel times the volume.
        /// </summary>
        public const string TonePath = "Sounds/tone";
        public const float ToneLevel = 0.8f;

        public AudioMixer Mixer => Host.Scene.GetOrCreateService<AudioMixer>();

        public void Click() => Widget.OnActivate(Widget.DescribeJson()!);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With nothing stored, 0.5 is applied whatever the slider showed, and it is also written to
    /// the preferences. In the 0.3/0.3 and 1/1 rows the slider already has the right value, so the
    /// mixer must be set without relying on the slider to move.
    /// </summary>
    [Theory]
    // stored volume (null: none), the slider's value in the scene, the volume applied at start
    [InlineData(null, 0.5f, 0.5f)]
    [InlineData(null, 0.2f, 0.5f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    [InlineData(0.3f, 0.9f, 0.3f)]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(1f, 1f, 1f)]
    public void TheStoredVolumeReachesTheOutputAtStartEvenWhenTheSliderAlreadyShowsIt(float? stored, float slider, float applied)
    {
        var preferences = new MemoryPreferences();
        if (stored is float v) preferences.SetFloat(ScreensKeys.VolumeKey, v);
        using var rig = new Rig(preferences, slider);
        Assert.Equal(applied, rig.Slider.Value);
        Assert.Equal(applied, rig.Mixer.Volume);
        Assert.Equal(applied, preferences.GetFloat(ScreensKeys.VolumeKey, -1));
        Assert.False(rig.Panel.Owner.ActiveSelf);
        Assert.False(rig.Mixer.Muted);
    }

    /// <summary>
    /// The slider reaches to 2 here, so 1.5 really arrives at the widget; it is ignored and the
    /// starting 0.5 stays in both mixer and preferences. The ends 0 and 1 are accepted, and volume
    /// 0 does not count as muted.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(0.75f, true)]
    [InlineData(1.5f, false)]
    public void OnlySliderValuesFromZeroToOneAreAppliedAndStored(float value, bool accepted)
    {
        var preferences = new MemoryPreferences();
        using var rig = new Rig(preferences, sliderMax: 2);
        rig.Slider.Value = value;
        float expected = accepted ? value : 0.5f;
        Assert.Equal(expected, rig.Mixer.Volume);
        Assert.Equal(expected, preferences.GetFloat(ScreensKeys.VolumeKey));
        Assert.False(rig.Widget.Muted);
    }

    /// <summary>
    /// DescribeJson names the state the next click asks for, not the present one: a closed panel
    /// says open true. The panel is left open before the two bad messages, so a message wrongly
    /// read as "close" would show.
    /// </summary>
    [Fact]
    public void EachClickFlipsThePanelAndAMessageWithoutTheKeyChangesNothing()
    {
        using var rig = new Rig(new MemoryPreferences());
        Assert.Equal("{\"open\":true}", rig.Widget.DescribeJson());
        rig.Click();
        Assert.True(rig.Panel.Owner.ActiveSelf);
        Assert.Equal("{\"open\":false}", rig.Widget.DescribeJson());
        rig.Click();
        Assert.False(rig.Panel.Owner.ActiveSelf);
        rig.Click();
        Assert.True(rig.Panel.Owner.ActiveSelf);
        rig.Widget.OnActivate("{}");
        rig.Widget.OnActivate("not json");
        Assert.True(rig.Panel.Owner.ActiveSelf);
        Assert.True(rig.Widget.Shown);
    }

    /// <summary>
    /// The tone starts before any change, so each new level must reach a running sound: 0.8 * 0.5 =
    /// 0.4 at first, then 0.8 * 0.25 = 0.2. Unmuting must bring back 0.2, not the default volume.
    /// </summary>
    [Fact]
    public void TheSliderAndTheMuteButtonReachASoundThatIsAlreadyPlaying()
    {
        using var rig = new Rig(new MemoryPreferences());
        var output = new HeadlessAudioDevice();
        rig.Mixer.Device = output;
        rig.Mixer.PlayOneShotAt(rig.Mixer.Load(Rig.TonePath), System.Numerics.Vector3.Zero);
        Assert.Equal(Rig.ToneLevel * SoundSettingsPanel.DefaultVolume, output.Render(10)[^1], 3);
        rig.Click();
        rig.Host.Step();

        rig.Slider.Value = 0.25f;
        Assert.Equal(Rig.ToneLevel * 0.25f, output.Render(10)[^1], 3);
        rig.Mute.Press();
        Assert.All(output.Render(10), s => Assert.Equal(0f, s));
        rig.Mute.Press();
        Assert.Equal(Rig.ToneLevel * 0.25f, output.Render(10)[^1], 3);
    }

    /// <summary>
    /// Muting is kept apart from the volume: after a mute and an unmute the mixer still has 0.5.
    /// The icon is swapped both on the widget's face and on the mute button inside the panel.
    /// </summary>
    [Fact]
    public void TheMuteButtonPausesAndResumesTheOutputAndSwapsBothIcons()
    {
        using var rig = new Rig(new MemoryPreferences());
        rig.Click();
        rig.Host.Step();
        rig.Mute.Press();
        Assert.True(rig.Widget.Muted);
        Assert.True(rig.Mixer.Muted);
        Assert.Equal(ScreensPaths.SoundMutedIcon, rig.Icon.Sprite);
        Assert.Equal(ScreensPaths.SoundMutedIcon, rig.Mute.Owner.GetTrait<UiImage>()!.Sprite);
        rig.Mute.Press();
        Assert.False(rig.Mixer.Muted);
        Assert.Equal(ScreensPaths.SoundOnIcon, rig.Icon.Sprite);
        Assert.Equal(0.5f, rig.Mixer.Volume);
    }
}

/// <summary>The account button over the game's account dialog, as the account screen builds it.</summary>
[IsolatedSettings]
public sealed class AccountDialogButtonTests
{
    private const string Code = "#open-form";

    private sealed class Rig : IDisposable
    {
        public readonly GuideRig Guide = new();
        public readonly AccountDialogButton Button;
        public readonly AccountDialog Dialog;
        public readonly UiRect Panel;
        public readonly UiText Label;

        /// <summary>
        /// The user is cleared first so that one set by an earlier test cannot reach the label. The
        /// panel the button opens is the dialog's parent object, not the dialog itself.
        /// </summary>
        public Rig()
        {
            ServiceUser.SetCurrent(null);
            var root = Guide.GuideRoot;
            Dialog = AccountDialogBuilder.Build(root, null);
            Dialog.AccessCode = Code;
            Panel = Dialog.Owner.Parent!.GetTrait<UiRect>()!;
            var face = UiBuild.Image(root, "AccountButton", Rgba.White);
            Label = UiBuild.Text(face.Owner, AccountPaths.OpenerNameLabel, "");
            Button = face.Owner.AddTrait(new AccountDialogButton { Panel = Panel, GuideRoot = root });
            Guide.Host.Step();
        }

        public void Click() => Button.OnActivate(Button.DescribeJson()!);

        /// <summary>
        /// The access code is typed into the dialog's name field. A frame runs first, so the dialog
        /// has been updated since the click that opened it.
        /// </summary>
        public void SubmitCode(string text)
        {
            Guide.Host.Step();
            Dialog.NameField.Text = text;
            Dialog.SubmitButton.Press();
        }

        /// <summary>
        /// Gives the two form panels first and the e-mail panel last, so an open form without
        /// e-mail reads true, true, false.
        /// </summary>
        public bool[] FormShown() =>
            [Dialog.FormPanelOne.Owner.ActiveSelf, Dialog.FormPanelTwo.Owner.ActiveSelf, Dialog.EmailPanel.Owner.ActiveSelf];

        public void Dispose()
        {
            Guide.Dispose();
        }
    }

    [Fact]
    public void AClickOpensThePlainDialogAndTheAccessCodesReplyShowsTheForm()
    {
        using var rig = new Rig();
        Assert.Equal("{}", rig.Button.DescribeJson());
        Assert.False(rig.Panel.Owner.ActiveSelf);
        rig.Click();
        Assert.True(rig.Dialog.Owner.ActiveInHierarchy);
        Assert.Equal([false, false, false], rig.FormShown());
        Assert.Same(rig.Button.OwnElement, rig.Dialog.ReplyReceiver);
        Assert.Same(rig.Button.OwnElement, rig.Dialog.Opener);
        Assert.Equal(AccountStrings.SignedOutNameLabel, rig.Label.Text);

        // The access code makes the dialog reply: the form opens and the code is not left on screen.
        rig.SubmitCode(Code);
        Assert.Equal([true, true, false], rig.FormShown());
        Assert.Equal("", rig.Dialog.NameField.Text);
        // The submit button must keep a single listener through the reply and the later reopening;
        // if handlers piled up, one press would run several of them.
        Assert.Equal(1, rig.Dialog.SubmitButton.Clicked.ListenerCount);

        // Any reply has the same effect, and it hides the e-mail panel the register toggle showed.
        rig.Dialog.OnRegisterModeToggled(true);
        Assert.True(rig.Dialog.EmailPanel.Owner.ActiveSelf);
        rig.Button.OnReply("not json");
        Assert.Equal([true, true, false], rig.FormShown());

        // A second click puts the dialog back into its plain form, its submit taking a code again.
        rig.Click();
        Assert.Equal([false, false, false], rig.FormShown());
        Assert.Equal(1, rig.Dialog.SubmitButton.Clicked.ListenerCount);
        rig.SubmitCode(Code);
        Assert.Equal([true, true, false], rig.FormShown());
    }

    /// <summary>
    /// The first click comes while the guide awaits step 0, so 13 is refused and stays unreported.
    /// Step(0, 13) moves the awaited step to 13 but is itself refused, since 0 is not 13; the next
    /// click is then accepted and the guide goes on to 14. Step(0, -1) moves it back to 13, yet a
    /// further click adds nothing, because the button reports its step once.
    /// </summary>
    [Fact]
    public void TheButtonReportsStepThirteenUntilTheGuideTakesIt()
    {
        using var rig = new Rig();
        rig.Click();
        Assert.False(rig.Button.GuideStepReported);
        rig.Guide.Guide.Step(0, 13);
        rig.Click();
        Assert.True(rig.Button.GuideStepReported);
        Assert.Equal([13], rig.Guide.Guide.ShownSteps);
        Assert.Equal(14, rig.Guide.Guide.CurrentStep);
        rig.Guide.Guide.Step(0, -1);
        rig.Click();
        Assert.Equal([13], rig.Guide.Guide.ShownSteps);
    }

    [Fact]
    public void ReopeningTheDialogLeavesARunningRequestGuardedUntilItsGuardTimePasses()
    {
        using var rig = new Rig();
        var host = rig.Guide.Host;
        rig.Click();
        // A request starts as every account request does: the flag set and its guard launched.
        rig.Dialog.RequestInFlight = true;
        rig.Dialog.Launch(rig.Dialog.RequestTimeout());
        rig.Click();
        Assert.True(rig.Dialog.RequestInFlight);

        // A second registration while the first runs sends nothing.
        var second = rig.Dialog.Register("ada", "pw", AccountKeys.FormDeviceText, "", 0);
        rig.Dialog.Launch(second);
        host.Step();
        // Step -1 with no Request means the routine ended at the flag check without creating a
        // request.
        Assert.Equal(-1, second.Step);
        Assert.Null(second.Request);

        // The guard is still pending one second before TimeOut, even after another click. The
        // further 1.5 seconds bring the total to TimeOut + 0.5, past the point where it clears the
        // flag.
        host.Advance(rig.Dialog.TimeOut - 1, 0.5f);
        rig.Click();
        Assert.True(rig.Dialog.RequestInFlight);
        host.Advance(1.5f, 0.5f);
        Assert.False(rig.Dialog.RequestInFlight);
    }

    /// <summary>
    /// A null or empty nickname falls back to the user name, and the cut applies to whichever is
    /// chosen: "Abcd" stays whole, "Abcde" loses its last letter, "Nickname" becomes "Nick". The
    /// label is refreshed by the click, so the account is set before it.
    /// </summary>
    [Theory]
    [InlineData(null, "Abc", "Abc")]
    [InlineData("", "Abcd", "Abcd")]
    [InlineData("", "Abcde", "Abcd")]
    [InlineData("Nick", "Longer", "Nick")]
    [InlineData("Nickname", "X", "Nick")]
    public void TheLabelShowsTheNicknameOrTheUserNameCutToFourWhenLonger(string? nickname, string userName, string shown)
    {
        using var rig = new Rig();
        var account = new PlayerAccount();
        account.SetNickname(nickname);
        account.SetUserName(userName);
        ServiceUser.SetCurrent(account);
        rig.Click();
        Assert.Equal(shown, rig.Label.Text);
        Assert.Equal(TextVAlign.Bottom, rig.Label.VAlign);
        Assert.False(rig.Label.BestFit);
    }
}
