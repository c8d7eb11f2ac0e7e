using Gridbots.Engine;
using Gridbots.Engine.Audio;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Screens;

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

        public Rig(IPreferences preferences, float sliderStart = 0.5f, float sliderMax = 1)
        {
            Host = new HeadlessHost(new HeadlessOptions { Preferences = preferences });
            var canvas = UiCanvas.Create(Host.Scene);
            Panel = UiBuild.Element(canvas.Owner, "Panel");
            var volume = UiBuild.Element(Panel.Owner, ScreensTexts.VolumeSliderPath.Split('/')[0]);
            Slider = UiBuild.Slider(volume.Owner, ScreensTexts.VolumeSliderPath.Split('/')[1], 0, sliderMax, sliderStart);
            Mute = UiBuild.Button(Panel.Owner, ScreensTexts.MuteButtonPath, "");
            var face = UiBuild.Image(canvas.Owner, "Sound", Rgba.White);
            Icon = UiBuild.Image(face.Owner, ScreensTexts.SoundIconPath, Rgba.White);
            Widget = face.Owner.AddTrait(new SoundSettingsPanel { Panel = Panel });
            Host.Step();
        }

        public AudioMixer Mixer => AudioMixer.Of(Host.Scene);

        public void Click() => Widget.OnActivate(Widget.DescribeJson()!);

        public void Dispose() => Host.Dispose();
    }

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
        if (stored is float v) preferences.SetFloat(ScreensTexts.VolumeKey, v);
        using var rig = new Rig(preferences, slider);
        Assert.Equal(applied, rig.Slider.Value);
        Assert.Equal(applied, rig.Mixer.Volume);
        Assert.Equal(applied, preferences.GetFloat(ScreensTexts.VolumeKey, -1));
        Assert.False(rig.Panel.Owner.ActiveSelf);
        Assert.False(rig.Mixer.Muted);
    }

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
        Assert.Equal(expected, preferences.GetFloat(ScreensTexts.VolumeKey));
        Assert.False(rig.Widget.Muted);
    }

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

    [Fact]
    public void TheMuteButtonPausesAndResumesTheOutputAndSwapsBothIcons()
    {
        using var rig = new Rig(new MemoryPreferences());
        rig.Click();
        rig.Host.Step();
        rig.Mute.Press();
        Assert.True(rig.Widget.Muted);
        Assert.True(rig.Mixer.Muted);
        Assert.Equal(ScreensTexts.SoundMutedIcon, rig.Icon.Sprite);
        Assert.Equal(ScreensTexts.SoundMutedIcon, rig.Mute.Owner.GetTrait<UiImage>()!.Sprite);
        rig.Mute.Press();
        Assert.False(rig.Mixer.Muted);
        Assert.Equal(ScreensTexts.SoundOnIcon, rig.Icon.Sprite);
        Assert.Equal(0.5f, rig.Mixer.Volume);
    }
}

public sealed class AccountDialogButtonTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GuideRig Guide = new();
        public readonly AccountDialogButton Button;
        public readonly AccountDialog Dialog;
        public readonly UiRect Panel;
        public readonly UiText Label;
        public readonly UiInputField Name;
        public readonly UiButton Submit;

        public Rig()
        {
            var root = Guide.GuideRoot;
            Panel = UiBuild.Element(root, "AccountPanel");
            var dialogRoot = UiBuild.Element(Panel.Owner, ScreensTexts.AccountDialogPath).Owner;
            foreach (string path in new[] { AccountDialog.ExtraSectionAPath, AccountDialog.ExtraSectionBPath, AccountDialog.RegisterSectionPath })
                UiBuild.Element(dialogRoot, path);
            Name = UiBuild.InputField(dialogRoot, "Name");
            Submit = UiBuild.Button(dialogRoot, "Submit", "");
            Dialog = dialogRoot.AddTrait(new AccountDialog { NameField = Name, SubmitButton = Submit });
            Panel.Owner.SetActive(false);
            var face = UiBuild.Image(root, "AccountButton", Rgba.White);
            Label = UiBuild.Text(face.Owner, AccountDialog.LabelPath, "");
            Button = face.Owner.AddTrait(new AccountDialogButton { Panel = Panel, GuideRoot = root });
            Guide.Host.Step();
        }

        public void Click() => Button.OnActivate(Button.DescribeJson()!);

        public bool Shown(UiRect? section) => section!.Owner.ActiveSelf;

        public void Dispose() => Guide.Dispose();
    }

    [Fact]
    public void AClickOpensThePlainDialogAndTheReplyShowsTheExtraSections()
    {
        using var rig = new Rig();
        Assert.Equal("{}", rig.Button.DescribeJson());
        rig.Click();
        Assert.True(rig.Panel.Owner.ActiveSelf);
        Assert.False(rig.Shown(rig.Dialog.ExtraSectionA) || rig.Shown(rig.Dialog.ExtraSectionB) || rig.Shown(rig.Dialog.RegisterSection));
        Assert.Same(rig.Button.OwnElement, rig.Dialog.ReplyReceiver);
        Assert.Equal(AccountTexts.SignedOutLabel, rig.Label.Text);

        rig.Guide.Host.Step();
        rig.Name.Text = AccountSettingsTests.Code;
        rig.Submit.Press();
        Assert.True(rig.Dialog.SubmitsForm);
        Assert.True(rig.Shown(rig.Dialog.ExtraSectionA) && rig.Shown(rig.Dialog.ExtraSectionB));
        Assert.False(rig.Shown(rig.Dialog.RegisterSection));

        // Any reply has the same effect; a second click puts the dialog back into its plain form.
        rig.Button.OnReply("");
        Assert.True(rig.Shown(rig.Dialog.ExtraSectionA));
        rig.Click();
        Assert.False(rig.Shown(rig.Dialog.ExtraSectionA));
        Assert.False(rig.Dialog.SubmitsForm);
    }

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
    public void ReopeningTheDialogLeavesARunningRequestGuardedUntilItEndsOrItsTimePasses()
    {
        using var rig = new Rig();
        var host = rig.Guide.Host;
        rig.Click();
        Assert.True(rig.Dialog.TryBeginRequest());
        rig.Click();
        Assert.True(rig.Dialog.RequestInFlight);
        Assert.False(rig.Dialog.TryBeginRequest());
        rig.Dialog.EndRequest();
        Assert.True(rig.Dialog.TryBeginRequest());
        host.Advance(AccountSettings.RequestGuardSeconds - 1, 0.5f);
        rig.Click();
        Assert.True(rig.Dialog.RequestInFlight);
        host.Advance(1.5f, 0.5f);
        Assert.False(rig.Dialog.RequestInFlight);
    }

    [Theory]
    [InlineData(null, "Abc", "Abc")]
    [InlineData("", "Abcd", "Abcd")]
    [InlineData("", "Abcde", "Abcd")]
    [InlineData("Nick", "Longer", "Nick")]
    [InlineData("Nickname", "X", "Nick")]
    public void TheLabelShowsTheNicknameOrTheUserNameCutToFourWhenLonger(string? nickname, string userName, string shown)
    {
        using var rig = new Rig();
        rig.Dialog.SignedIn = new SignedInPlayer(nickname, userName);
        rig.Click();
        Assert.Equal(shown, rig.Label.Text);
    }
}

public sealed class AccountSettingsTests
{
    /// <summary>The code the tests run with: the standard one.</summary>
    public static readonly string Code = AccountSettings.Resolve(null);

    [Fact]
    public void TheAccessCodeIsASettingComparedExactly()
    {
        Assert.Equal("other", AccountSettings.Resolve("other"));
        Assert.Equal(Code, AccountSettings.Resolve(""));
        Assert.True(AccountSettings.IsAccessCode(Code));
        Assert.False(AccountSettings.IsAccessCode(Code + " "));
        Assert.False(AccountSettings.IsAccessCode(" " + Code));
        Assert.False(AccountSettings.IsAccessCode(Code.ToUpperInvariant()));
        Assert.False(AccountSettings.IsAccessCode(""));
        Assert.False(AccountSettings.IsAccessCode(null));
    }
}
