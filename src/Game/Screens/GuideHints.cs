namespace Gridbots.Game.Screens;

/// <summary>One hint: the text widget inside a bubble, by its child path, and the text to put there.</summary>
public readonly record struct GuideHint(string Path, string Text);

/// <summary>The hints of each guide step, in the order they are shown: 21 in all.</summary>
public static class GuideHints
{
    private static GuideHint H(string text) => new(ScreensPaths.BubbleTextPath, text);

    private static readonly GuideHint[][] _byStep =
    [
        [
            H("Welcome to the workshop! This guide shows you around. Switch it off or on with the Guide button at the top."),
            H("On the left is your library: the units you own."),
            H("On the right is the workbench, where you build the open unit. Make a team: click + below the library, then two units."),
        ],
        [H("Your team is ready. Read the card about matches, then close it with Got it.")],
        [H("Start a practice match: click Play, then Start match.")],
        [H("Your units now run their programs on the field. Watch how they do.")],
        [H("Open a unit of your team to change it: click it in the row beside + below the library.")],
        [
            H("This is the unit's grid: every block is a part of the unit."),
            H("Click a + cell next to a block to place a new block."),
        ],
        [H("Well built. Now add a step to the unit's process with + Step.")],
        [H("A step has conditions and actions. Add one with a + button of the step.")],
        [H("Click a chip to see and change its settings.")],
        [H("Pick what you want; the step changes at once. Then read the card about saving.")],
        [H("Click Save at the top of the workbench, then Save in the dialog.")],
        [H("Saved! Click Play again to try the changed unit.")],
        [
            H("Matches with a stake win or cost you coins."),
            H("Sign in to keep your records: click Sign in at the top."),
        ],
        [H("Sign in or register here.")],
        [H("Your account keeps your coins and your records.")],
        [H("Win matches to climb the records.")],
        [H("You know the workshop now. Have fun!")],
    ];

    /// <summary>The hints of a step; none for a step outside 0 to 16.</summary>
    public static IReadOnlyList<GuideHint> For(int step) =>
        step >= 0 && step < _byStep.Length ? _byStep[step] : [];

    /// <summary>How many hints there are over all steps.</summary>
    public static int Count => _byStep.Sum(h => h.Length);
}
