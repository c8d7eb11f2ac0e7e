using System.Collections;
using Gridbots.Engine;
using Gridbots.Engine.Sprites;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// A slot's record of the unit that stands on it: its name, value, layout and program, which the match flow
/// reads to name the opponent, compute the stake and send the player's unit with a settlement. It also runs the
/// looping reveal of the sprite mask on its <see cref="FieldPaths.RevealMask"/> child.
/// </summary>
public sealed class LevelMapObject : Trait
{
    public const float CycleSeconds = 2f;
    public const float CutoffFloor = 0.2f;

    public string UnitName = "";

    /// <summary>The unit's value; the stake of a match is a tenth of slot 0's.</summary>
    public int Value;

    public string LayoutText = "";
    public string ProgramText = "";
    public SceneObject? MaskChild;

    protected override void OnCreate() => MaskChild ??= Owner.Find(FieldPaths.RevealMask);

    /// <summary>A new reveal routine for this object; the caller runs it on this component.</summary>
    public IEnumerator Reveal() => RevealRoutine();

    /// <summary>
    /// Each cycle of about two seconds: the cutoff stays at 0.2 until the cycle's time reaches 0.4 s, rises to 1
    /// at 2 s and falls back. The first cycle keeps a higher cutoff from the scene until the rise passes it.
    /// </summary>
    private IEnumerator RevealRoutine()
    {
        float elapsed = 0;
        bool first = true;
        while (true)
        {
            var mask = MaskChild?.GetTrait<SpriteMask>();
            if (!first && elapsed > CycleSeconds)
            {
                if (mask != null) mask.AlphaCutoff = CutoffFloor;
                elapsed = 0;
            }
            else if (mask != null) mask.AlphaCutoff = Math.Max(mask.AlphaCutoff, elapsed / CycleSeconds);
            first = false;
            elapsed += World.Clock.DeltaTime;
            yield return null;
        }
    }
}
