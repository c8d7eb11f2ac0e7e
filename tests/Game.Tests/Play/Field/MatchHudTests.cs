using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Play.Field;
using Gridbots.Game.Play.Units;
using Gridbots.Game.Scenes;

namespace Gridbots.Game.Tests.Play.Field;

/// <summary>What the heads-up bar over the field tells of a local match.</summary>
public sealed class MatchHudTests : IDisposable
{
    private readonly FieldRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private string Banner => _rig.Screen.Hud.Find("Outcome")!.GetTrait<UiText>()!.Text;

    private void Kill(int slot)
    {
        var d = _rig.Controller.Slots[slot].GetTrait<Destructible>()!;
        d.TakeDamage(Math.Max(1, d.HitPoints));
        _rig.Host.Step();
    }

    [Theory]
    [InlineData(new[] { "Hunter", "Guard" }, new[] { 0 }, "Guard")]
    [InlineData(new[] { "Hunter", "Guard" }, new[] { 1 }, "Hunter")]
    [InlineData(new[] { "Hunter", "Guard", "Scout" }, new[] { 0, 2 }, "Guard")]
    [InlineData(new[] { "Hunter", "Guard", "Scout" }, new[] { 2, 1 }, "Hunter")]
    public void ALocalMatchNamesTheUnitLeftOnTheFieldAndSaysNothingWhileSeveralStand(string[] units, int[] killed, string winner)
    {
        _rig.Pick(units);
        Assert.True(_rig.Start());
        _rig.Host.Step();
        Assert.Equal("", Banner);
        foreach (int slot in killed[..^1])
        {
            Kill(slot);
            // The first pick falling is no loss of the player's: the others play on.
            Assert.Equal("", Banner);
        }
        Kill(killed[^1]);
        Assert.Equal(string.Format(MatchScreenStrings.Winner, winner), Banner);
        Assert.DoesNotContain(MatchScreenStrings.Lost, _rig.Host.LastFrame.Texts);

        // The last unit falling too leaves the named winner standing on the banner.
        Kill(_rig.Controller.Slots.FindIndex(s => s.ActiveInHierarchy));
        Assert.Equal(string.Format(MatchScreenStrings.Winner, winner), Banner);
    }
}
