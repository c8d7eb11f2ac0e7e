/*
 * Checks the timing of two small routines frame by frame: the busy indicator with its growing
 * label, and the reveal mask of a slot's map. Both are driven through a FieldRig with fixed frame
 * lengths. The indicator acts on a Hide only at its next one-second step, which is why the tests
 * look shortly before and shortly after a full second.
 */
using Gridbots.Engine.Sprites;
using Gridbots.Game.Play.Field;

namespace Gridbots.Game.Tests.Play.Field;

public sealed class SmallFieldPartsTests : IDisposable
{
    private readonly FieldRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheBusyIndicatorShowsAtOnceGrowsBySixSuffixesAndGoesAtTheNextStepAfterAHide()
    {
        var busy = _rig.Busy;
        _rig.Host.Step();
        busy.Show();
        Assert.True(busy.IsShowing);
        var texts = new List<string> { busy.Label!.Text };
        for (int second = 0; second < 8; second++)
        {
            // Ten frames of 0.1 seconds make one step of the label. Seven texts form a round, so
            // the eighth entry is the plain text again.
            _rig.Host.Step(10, 0.1f);
            texts.Add(busy.Label.Text);
        }
        string b = MatchScreenStringsBusy;
        Assert.Equal(new[] { b, b + ".", b + "..", b + "...", b + "....", b + ".....", b + "......", b, b + "." }, texts);
        busy.Hide();
        // A second Hide before the step adds nothing: one step serves both, and no request is left
        // over.
        busy.Hide();
        _rig.Host.Step(9, 0.1f);
        Assert.True(busy.IsShowing);
        _rig.Host.Step(2, 0.1f);
        Assert.False(busy.IsShowing);
        Assert.False(busy.StopRequested);
    }

    private const string MatchScreenStringsBusy = Gridbots.Game.Scenes.MatchScreenStrings.Busy;

    [Fact]
    public void AShowAndHideInOneFrameStaysASecondAndAHideWithNothingRunningSwallowsTheNextShow()
    {
        var busy = _rig.Busy;
        _rig.Host.Step();
        busy.Show();
        busy.Hide();
        _rig.Host.Step(9, 0.1f);
        Assert.True(busy.IsShowing);
        _rig.Host.Step(2, 0.1f);
        Assert.False(busy.IsShowing);

        // With nothing running, the request stays pending. The next Show uses it up and shows
        // nothing, so a Hide that comes before its Show still cancels it.
        busy.Hide();
        busy.Show();
        Assert.False(busy.IsShowing);
        Assert.False(busy.StopRequested);
    }

    /// <summary>
    /// The cutoff is half the seconds passed in the round, but not below a floor: the scene's value
    /// in the first round and 0.2 afterwards. With a start of 0.5, the values at 0.5 and 1 second
    /// stay 0.5, and 1.5 seconds gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 0.2f, 0.25f, 0.5f })]
    [InlineData(0.5f, new[] { 0.5f, 0.5f, 0.5f, 0.75f, 1f, 0.2f, 0.25f, 0.5f })]
    public void TheRevealKeepsTheScenesCutoffThenRisesToOneAndFallsBackEachTwoSeconds(float start, float[] expected)
    {
        _rig.Screen.PlayField.SetActive(true);
        _rig.Controller.AddSlot();
        var map = _rig.Controller.Slots[0].GetTrait<LevelMapObject>()!;
        var mask = map.MaskChild!.GetTrait<SpriteMask>()!;
        mask.AlphaCutoff = start;
        _rig.Host.Step(1, 0.5f);
        var seen = new List<float>();
        map.StartRoutine(map.Reveal());
        seen.Add(mask.AlphaCutoff);
        for (int i = 1; i < expected.Length; i++)
        {
            _rig.Host.Step(1, 0.5f);
            seen.Add(mask.AlphaCutoff);
        }
        Assert.Equal(expected, seen);
    }
}
