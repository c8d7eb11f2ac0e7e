/*
 * Covers the contract between a click, a widget's description and its activation, then the
 * delivery of a pick from a list to the widget that opened it. A click asks DescribeJson first and
 * passes the text to OnActivate only if it is not null; a fault in either step is logged and later
 * clicks still work. The Holders tests run the same delivery rules against three kinds of list
 * through HolderRig, whose Open makes an opener the receiver and whose Pick clicks a cell.
 */
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

public class JsonWidgetTests
{
    /// <summary>
    /// Null is the only value here that stops activation; an empty object is a full description.
    /// With three clicks, the null case describes three times and activates zero times.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("{}", 3)]
    [InlineData("{\"a\":1}", 3)]
    public void ClickDescribesThenActivatesOnlyWithADescription(string? description, int activations)
    {
        using var fx = new WidgetFixture();
        var widget = fx.Widget<RecordingWidget>("W", 100, 100);
        int described = 0;
        widget.Describe = () => { described++; return description; };
        fx.Host.Step();
        for (int i = 0; i < 3; i++) fx.Click(widget.OwnElement!);
        Assert.Equal(3, described);
        Assert.Equal(activations, widget.Activations.Count);
        Assert.All(widget.Activations, a => Assert.Equal(description, a));
        Assert.Empty(fx.Problems());
    }

    [Fact]
    public void BaseWidgetIgnoresClicks()
    {
        using var fx = new WidgetFixture();
        var widget = fx.Widget<Gridbots.Game.Widgets.JsonWidget>("W", 100, 100);
        fx.Host.Step();
        fx.Click(widget.OwnElement!);
        Assert.Null(widget.DescribeJson());
        Assert.Empty(fx.Problems());
    }

    /// <summary>
    /// The faulty widget is clicked before and after the sound one, so two logged faults show that
    /// it is still asked after its first failure. In the activate case both activations are
    /// recorded as well, because the widget notes the call before OnActivated throws.
    /// </summary>
    [Theory]
    [InlineData("describe")]
    [InlineData("activate")]
    public void AWidgetsOwnFaultIsLoggedAndTheGameGoesOn(string faultyStep)
    {
        using var fx = new WidgetFixture();
        var faulty = fx.Widget<RecordingWidget>("Faulty", 100, 100);
        faulty.Describe = () => faultyStep == "describe" ? throw new InvalidOperationException("widget fault") : "{}";
        faulty.OnActivated = _ => throw new InvalidOperationException("widget fault");
        var sound = fx.Widget<RecordingWidget>("Sound", 100, 200);
        sound.Describe = () => "{}";
        fx.Host.Step();
        fx.Click(faulty.OwnElement!);
        fx.Click(sound.OwnElement!);
        fx.Click(faulty.OwnElement!);
        Assert.Single(sound.Activations);
        Assert.Equal(faultyStep == "describe" ? 0 : 2, faulty.Activations.Count);
        Assert.Equal(2, fx.Problems().Count(p => p.Contains("widget fault")));
    }

    /// <summary>
    /// Each name selects a rig in HolderRig.Make, so a new kind of list needs an entry here and
    /// support there.
    /// </summary>
    public static TheoryData<string> Holders => new() { "option menu", "inspector", "icon list" };

    [Theory]
    [MemberData(nameof(Holders))]
    public void OnlyTheLastOpenerReceivesThePick(string holder)
    {
        using var rig = HolderRig.Make(holder);
        var a = rig.Opener("A", 20);
        var b = rig.Opener("B", 80);
        rig.Open(a);
        // No pick comes between the two openings, so the second must replace the first receiver
        // instead of joining it.
        rig.Open(b);
        rig.Pick();
        Assert.Empty(a.Replies);
        Assert.Single(b.Replies);
        Assert.True(rig.CellChangeDone);
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void AHiddenListStillRepliesToItsLastOpener(string holder)
    {
        using var rig = HolderRig.Make(holder);
        var a = rig.Opener("A", 20);
        rig.Open(a);
        // Hiding and showing again does not go through Open, so the receiver has to survive on the
        // list itself.
        rig.Hide();
        rig.Show();
        rig.Pick();
        Assert.Single(a.Replies);
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void ADestroyedOpenerGetsNothingAndNothingIsReported(string holder)
    {
        using var rig = HolderRig.Make(holder);
        var a = rig.Opener("A", 20);
        var other = rig.Opener("Other", 80);
        rig.Open(a);
        // The pick comes a frame after the opener is destroyed and no new receiver is set, so the
        // list must cope with one that is gone.
        a.Owner.Destroy();
        rig.Fx.Host.Step();
        rig.Pick();
        Assert.Empty(a.Replies);
        Assert.Empty(other.Replies);
        Assert.True(rig.CellChangeDone, "the cell's own change still happens");
        Assert.Empty(rig.Fx.Problems());
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void APickWithoutAReceiverOrOnAnElementWithoutAWidgetIsDropped(string holder)
    {
        using var rig = HolderRig.Make(holder);
        var a = rig.Opener("A", 20);
        rig.Open(a);
        rig.Receiver = null;
        rig.Pick();
        // A pick hides the option menu, so it has to be shown again before the second pick can hit
        // a cell. That pick has a living element as receiver, but one that carries no widget.
        rig.Show();
        rig.Receiver = rig.Fx.Box("Plain", 20, 300, 50, 50).Rect;
        rig.Pick();
        Assert.Empty(a.Replies);
        Assert.Empty(rig.Fx.Problems());
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void TheReplyHasFinishedWhenThePickReturnsAndItsFaultIsContained(string holder)
    {
        using var rig = HolderRig.Make(holder);
        var a = rig.Opener("A", 20);
        bool cellDoneDuringReply = false;
        // Runs inside the pick, so it sees whether the cell had already recorded its change. The
        // throw then proves that a receiver's fault is logged and does not escape through Pick.
        a.OnReplied = _ =>
        {
            cellDoneDuringReply = rig.CellChangeDone;
            throw new InvalidOperationException("receiver fault");
        };
        rig.Open(a);
        rig.Pick();
        Assert.Single(a.Replies);
        Assert.True(cellDoneDuringReply, "the cell records its change before it sends");
        Assert.Contains(rig.Fx.Problems(), p => p.Contains("receiver fault"));

        // The game goes on: the next opening and pick work as before.
        a.OnReplied = null;
        // A second reply proves that the earlier fault left neither the list nor the opener stuck.
        rig.Open(a);
        rig.Pick();
        Assert.Equal(2, a.Replies.Count);
    }
}
