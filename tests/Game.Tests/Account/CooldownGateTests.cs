/*
 * Checks that the cooldown gate turns controls off while GameServerConfig.CountdownSeconds is
 * above zero and on again when it runs out. The first two tests use GateScene, a hand-built scene
 * around an AccountScreen, and the last one the real game scene. Each test sets the static
 * countdown, steps a frame so the gate sees it, then reads the traits, buttons and labels.
 * Advancing the host's time is what counts the seconds down.
 */
using Gridbots.Driver;
using Gridbots.Engine.Hosting;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.Library;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Account;

/// <summary>A control of another screen that the cooldown gate locks.</summary>
public sealed class LockedControl : Trait, ICooldownControl;

[IsolatedSettings]
public sealed class CooldownGateTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each gets its own
    /// folder, removed in Dispose.
    /// </summary>
    private readonly TempFolder _dataFolder = new();

    public void Dispose()
    {
        _dataFolder.Dispose();
    }

    /// <summary>
    /// Lays the controls out as the gate expects them: the sell and buy buttons are given through
    /// their common parent and carry set names, while the others are passed by their own rect.
    /// </summary>
    private sealed class GateScene : IDisposable
    {
        public GateScene(string dataFolder)
        {
            Screen = new AccountScreen(dataFolder);
            var scene = Screen.Host.Scene;
            var canvas = UiCanvas.Create(scene, "Controls").Owner;
            Level = Host(canvas, "Level");
            var items = UiBuild.Element(canvas, "Items");
            Sell = Host(items.Owner, AccountPaths.SellButton);
            Buy = Host(items.Owner, AccountPaths.BuyButton);
            NameCheck = Host(canvas, "NameCheck");
            // Has neither a button nor a label, so it shows that the gate can lock a bare trait;
            // the tests check only its Enabled flag.
            Refresh = UiBuild.Element(canvas, "Refresh").Owner.AddTrait<LockedControl>();
            var dialogHost = Screen.Dialog.Owner.GetTrait<UiRect>()!;
            Notice = dialogHost.Owner.Find(AccountPaths.CountdownNotice)!.GetTrait<UiText>()!;
            // Has to be set before the gate exists, because the gate takes the notice's text as
            // its prefix and puts it before the countdown.
            Notice.Text = "Wait";
            Gate = scene.CreateObject("Gate").AddTrait(new CooldownGate
            {
                AccountDialogHost = dialogHost,
                LevelLoaderHost = Level.Owner.GetTrait<UiRect>(),
                ItemButtonsParent = items,
                NameCheckHost = NameCheck.Owner.GetTrait<UiRect>(),
                RefreshButtonHost = Refresh.Owner.GetTrait<UiRect>(),
            });
            // Gives the gate a first frame, so each test begins with it already running in the
            // scene.
            Screen.Host.Step();
        }

        public AccountScreen Screen { get; }
        public LockedControl Level { get; }
        public LockedControl Sell { get; }
        public LockedControl Buy { get; }
        public LockedControl NameCheck { get; }
        public LockedControl Refresh { get; }
        public UiText Notice { get; }
        public CooldownGate Gate { get; }

        /// <summary>
        /// Leaves out Refresh, on which Label and Interactable would fail for want of a label and a
        /// button.
        /// </summary>
        public LockedControl[] Labelled => [Level, Sell, Buy, NameCheck];

        public static string Label(LockedControl c) => c.Owner.Find(AccountPaths.CountdownLabel)!.GetTrait<UiText>()!.Text;

        public static bool Interactable(LockedControl c) => c.Owner.GetTrait<UiButton>()!.Interactable;

        /// <summary>
        /// Builds a button with a countdown label as its child and the lockable trait on the
        /// button's own object, where the gate and the helpers above look for them.
        /// </summary>
        private static LockedControl Host(SceneObject parent, string name)
        {
            var button = UiBuild.Button(parent, name, "");
            UiBuild.Text(button.Owner, AccountPaths.CountdownLabel, "", 20);
            return button.Owner.AddTrait<LockedControl>();
        }

        public void Dispose() => Screen.Dispose();
    }

    [Fact]
    public void TheGateLocksEveryControlWhileTheCountdownRunsAndReleasesThemWhenItEnds()
    {
        using var gate = new GateScene(_dataFolder.Path);
        var host = gate.Screen.Host;
        var dialog = gate.Screen.Dialog;
        // With no countdown running, a few frames must leave the controls on and the notice as it
        // was.
        host.Step(3);
        Assert.True(dialog.Enabled && gate.Level.Enabled && gate.Refresh.Enabled);
        Assert.Equal("Wait", gate.Notice.Text);

        GameServerConfig.CountdownSeconds = 3;
        // A single frame is enough for the lock, so a control cannot be used for long after the
        // countdown is set.
        host.Step();
        Assert.All(new Trait[] { dialog, gate.Level, gate.Sell, gate.Buy, gate.NameCheck, gate.Refresh }, t => Assert.False(t.Enabled));
        Assert.False(dialog.SubmitButton.Interactable);
        Assert.All(gate.Labelled, c => Assert.False(GateScene.Interactable(c)));
        Assert.All(gate.Labelled, c => Assert.Equal("3", GateScene.Label(c)));
        // The notice is the prefix, the opening text, the seconds left and the closing text, so
        // here the number between them is 3.
        Assert.Equal("Wait" + AccountStrings.CountdownOpening + "3" + AccountStrings.CountdownClosing, gate.Notice.Text);
        host.Advance(1f);
        Assert.All(gate.Labelled, c => Assert.Equal("2", GateScene.Label(c)));
        host.Advance(1f);
        Assert.All(gate.Labelled, c => Assert.Equal("1", GateScene.Label(c)));
        // The extra 0.05 seconds carries the clock clearly past the last second, so the result
        // does not hang on how frame times add up.
        host.Advance(1.05f);
        Assert.Equal(0, GameServerConfig.CountdownSeconds);
        Assert.All(new Trait[] { dialog, gate.Level, gate.Sell, gate.Buy, gate.NameCheck, gate.Refresh }, t => Assert.True(t.Enabled));
        Assert.True(dialog.SubmitButton.Interactable);
        Assert.All(gate.Labelled, c => Assert.Equal("", GateScene.Label(c)));
        // After a countdown the notice is emptied, not set back to the Wait it showed before.
        Assert.Equal("", gate.Notice.Text);
    }

    [Fact]
    public void ReleasedTheGateTurnsAControlOnAgainWithinAFrameAndLocksTheItemPairTogether()
    {
        using var gate = new GateScene(_dataFolder.Path);
        var host = gate.Screen.Host;
        // A negative value counts as released just like zero, and the gate neither counts it nor
        // resets it, as the last check of this half shows.
        GameServerConfig.CountdownSeconds = -2;
        gate.Level.Enabled = false;
        // The trait and its button are switched off separately, and the gate has to restore both.
        // Code that turns a gated control off by itself is therefore overruled on the next frame.
        gate.Level.Owner.GetTrait<UiButton>()!.Interactable = false;
        host.Step();
        Assert.True(gate.Level.Enabled);
        Assert.True(GateScene.Interactable(gate.Level));
        Assert.Equal(-2, GameServerConfig.CountdownSeconds);

        // Buy is already off when the countdown starts. The gate must still lock Sell and make
        // both buttons unclickable, not skip the pair because one of them is off.
        gate.Buy.Enabled = false;
        GameServerConfig.CountdownSeconds = 1;
        host.Step();
        Assert.False(gate.Sell.Enabled);
        Assert.False(GateScene.Interactable(gate.Buy) || GateScene.Interactable(gate.Sell));
        // The prefix stays the original text even though the notice now shows a countdown, so the
        // numbers do not pile up in it.
        Assert.Equal("Wait", gate.Gate.NoticePrefix);
    }

    [Fact]
    public void InTheGameTheGateHoldsTheLevelLoaderAndTheItemButtonsUntilTheCountdownEnds()
    {
        using var game = HeadlessGame.Start(_dataFolder.Path);
        var host = game.Host;
        // The match's selection, where the loader's button is, stays hidden until the player opens it.
        var loader = host.Scene.Match().Loader;
        // These come from the game's own scene, so the test also covers how the gate is wired
        // there and not just its logic.
        var controls = new Trait[] { loader, game.UnitCard.SellButton!, game.UnitCard.BuyButton! };
        static UiButton Button(Trait c) => c.Owner.GetTrait<UiButton>()!;
        static string Label(Trait c) => c.Owner.Find(AccountPaths.CountdownLabel)!.GetTrait<UiText>()!.Text;
        host.Step(2);
        Assert.All(controls, c => Assert.True(c.Enabled && Button(c).Interactable && Label(c) == ""));
        // The gate logs this phrase for a control it was not given, so its absence shows that the
        // scene's references are complete.
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("the cooldown gate has no"));

        GameServerConfig.CountdownSeconds = 2;
        host.Step();
        Assert.All(controls, c => Assert.False(c.Enabled || Button(c).Interactable));
        Assert.All(controls, c => Assert.Equal("2", Label(c)));
        host.Advance(1f);
        Assert.All(controls, c => Assert.Equal("1", Label(c)));
        // As above, slightly more than a second, to be past the end: 2 became 1 after the first
        // advance and reaches 0 here.
        host.Advance(1.05f);
        Assert.Equal(0, GameServerConfig.CountdownSeconds);
        Assert.All(controls, c => Assert.True(c.Enabled && Button(c).Interactable));
        Assert.All(controls, c => Assert.Equal("", Label(c)));
    }
}
