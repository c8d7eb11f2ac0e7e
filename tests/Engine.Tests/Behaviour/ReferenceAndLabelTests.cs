/*
 * Checks how reference tasks pull the tasks of other definitions into a tree, and how label
 * searches see the result. The usual path is to find a ReferenceTask, give it a list with
 * SetBehaviors, and call Enable, which is when the list is expanded. To change a list later the
 * tests disable the tree, set the new list and enable again. Log tasks write their labels into the
 * fixture's log, so the order of the tree and the order of execution can be compared as plain
 * strings.
 */
using Gridbots.Engine.Behaviour;

namespace Gridbots.Engine.Tests.Behaviour;

public class ReferenceAndLabelTests
{
    /// <summary>
    /// The reference sits between two Log tasks, so an expansion put in the wrong place shows up in
    /// the order of labels.
    /// </summary>
    private const string RootWithReference = """{"tasks":[{"task":"Sequence","children":[{"task":"Log","label":"first"},{"task":"Reference","label":"ref"},{"task":"Log","label":"last"}]}]}""";

    private static readonly Dictionary<string, string> _assets = new()
    {
        ["A"] = """{"name":"A","tasks":[{"task":"Log","label":"a1"},{"task":"Log","label":"a2"}]}""",
        ["B"] = """{"name":"B","tasks":[{"task":"Sequence","children":[{"task":"Log","label":"b1"}]}]}""",
        ["C"] = """{"name":"C","tasks":[]}""",
    };

    [Theory]
    [InlineData("A,B", "first,a1,a2,b1,last")]
    [InlineData("B,A", "first,b1,a1,a2,last")]
    [InlineData("A,A", "first,a1,a2,a1,a2,last")]
    [InlineData("C,B", "first,b1,last")]
    [InlineData("", "first,last")]
    public void ReferenceTasksExpandInListOrderWhenEnabled(string list, string expected)
    {
        using var f = new TreeFixture(RootWithReference);
        var reference = (ReferenceTask)f.Tree.FindTask("ref")!;
        // Each entry is parsed anew, so "A,A" gives two definitions with the same content.
        // RemoveEmptyEntries turns "" into an empty list; without it the lookup of an empty key
        // would throw.
        reference.SetBehaviors(list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => TreeFixture.Asset(_assets[n], n)));
        // Null only if neither label is found: setting the list alone expands nothing.
        Assert.Null(f.Tree.FindTask("a1") ?? f.Tree.FindTask("b1"));

        f.Tree.Enable();
        // Found at once, before any tick, in the order the list gives.
        var labels = f.Tree.Tasks.Where(t => t is LogAction).Select(t => t.Label);
        Assert.Equal(expected, string.Join(",", labels));

        // One tick is enough for the whole sequence, since each Log task finishes in its first
        // update.
        f.Host.Step();
        Assert.Equal(expected, string.Join(",", f.Log));
    }

    [Fact]
    public void AChangedListBringsItsNewTasksAtTheNextEnableAndAnUnchangedOneKeepsItsTasks()
    {
        // Two references side by side: r1 gets a new list later, while r2 keeps its own and serves
        // as the control.
        using var f = new TreeFixture("""{"tasks":[{"task":"Reference","label":"r1"},{"task":"Reference","label":"r2"}]}""");
        var r1 = (ReferenceTask)f.Tree.FindTask("r1")!;
        var r2 = (ReferenceTask)f.Tree.FindTask("r2")!;
        r1.SetBehaviors(new[] { TreeFixture.Asset(_assets["A"]) });
        r2.SetBehaviors(new[] { TreeFixture.Asset(_assets["B"]) });
        f.Tree.Enable();
        var b1 = f.Tree.FindTask("b1");
        var a1 = f.Tree.FindTask("a1");

        f.Tree.Disable();
        r1.SetBehaviors(new[] { TreeFixture.Asset(_assets["B"]) });
        f.Tree.Enable();

        Assert.Equal(new[] { "b1", "b1" }, f.Tree.Tasks.OfType<LogAction>().Select(t => t.Label));
        Assert.DoesNotContain(a1, f.Tree.Tasks);
        // Index 1 is the task below r2, because r1 comes first in tree order. It has to be the
        // very object found before the disable, so the unchanged reference was not expanded again.
        Assert.Same(b1, f.Tree.FindTasks("b1")[1]);
    }

    [Fact]
    public void LabelsSurviveDisableAndEnable()
    {
        using var f = new TreeFixture(RootWithReference);
        ((ReferenceTask)f.Tree.FindTask("ref")!).SetBehaviors(new[] { TreeFixture.Asset(_assets["A"]) });
        f.Tree.Enable();
        var a2 = f.Tree.FindTask("a2")!;
        var reference = f.Tree.FindTask("ref")!;
        // One label belongs to a task brought by the reference, the other to the reference itself;
        // a rebuild of either would bring the old label back.
        a2.Label = "renamed";
        reference.Label = "root";

        f.Tree.Disable();
        f.Tree.Enable();
        // Switching the object off and on is a second way to stop and start the tree, and must
        // keep the labels as well.
        f.Unit.SetActive(false);
        f.Unit.SetActive(true);
        f.Host.Step();

        // Same object under the new label, and the old labels find nothing, so the search follows
        // the current label and not the one in the definition.
        Assert.Same(a2, f.Tree.FindTask("renamed"));
        Assert.Same(reference, f.Tree.FindTask("root"));
        Assert.Null(f.Tree.FindTask("a2"));
        Assert.Null(f.Tree.FindTask("ref"));
    }

    [Fact]
    public void TasksOfAReplacedListAreNotFoundEvenWhenRelabelledAndRelabelledTasksAreFoundInTreeOrder()
    {
        using var f = new TreeFixture(RootWithReference);
        var reference = (ReferenceTask)f.Tree.FindTask("ref")!;
        reference.SetBehaviors(new[] { TreeFixture.Asset(_assets["A"]) });
        f.Tree.Enable();
        // Kept beyond the life of its list, to try whether a task that left the tree can get back
        // into searches.
        var gone = f.Tree.FindTask("a1")!;
        f.Tree.Disable();
        reference.SetBehaviors(new[] { TreeFixture.Asset(_assets["B"]) });
        f.Tree.Enable();

        // The detached task takes a label that is in use in the tree. A search index updated on
        // each relabelling would wrongly pick it up here.
        gone.Label = "b1";
        // Relabelled last before first on purpose: the result must follow tree order, not the
        // order in which labels were set.
        f.Tree.FindTask("last")!.Label = "b1";
        f.Tree.FindTask("first")!.Label = "b1";

        var found = f.Tree.FindTasks("b1");
        Assert.DoesNotContain(gone, found);
        // These are the former "first", the b1 brought by list B, and the former "last"; the
        // detached task would be the fourth.
        Assert.Equal(3, found.Count);
        Assert.Equal(f.Tree.Tasks.Where(t => t.Label == "b1"), found);
        Assert.Same(found[0], f.Tree.FindTask("b1"));
        Assert.Null(f.Tree.FindTask("a1"));

        // The first one relabelled away, the next in tree order is first; back again, it is first again.
        found[0].Label = "away";
        Assert.Same(found[1], f.Tree.FindTask("b1"));
        found[0].Label = "b1";
        Assert.Same(found[0], f.Tree.FindTask("b1"));
    }

    [Fact]
    public void AReferenceChangedInsideTheOldTasksOfAnotherChangedOneBringsNothing()
    {
        // The inner reference exists only as long as the outer one keeps this list.
        var holder = """{"name":"H","tasks":[{"task":"Sequence","children":[{"task":"Reference","label":"inner"}]}]}""";
        using var f = new TreeFixture(RootWithReference);
        var outer = (ReferenceTask)f.Tree.FindTask("ref")!;
        outer.SetBehaviors(new[] { TreeFixture.Asset(holder) });
        f.Tree.Enable();
        f.Tree.Disable();
        ((ReferenceTask)f.Tree.FindTask("inner")!).SetBehaviors(new[] { TreeFixture.Asset(_assets["A"]) });
        // Both lists change during the same stop. The outer change discards the inner reference,
        // so list A, set on it just before, must not be expanded: no a1 or a2 in the tree or in
        // the log.
        outer.SetBehaviors(new[] { TreeFixture.Asset(_assets["B"]) });
        f.Tree.Enable();

        Assert.Equal("first,b1,last", string.Join(",", f.Tree.Tasks.OfType<LogAction>().Select(t => t.Label)));
        Assert.Null(f.Tree.FindTask("inner"));
        f.Host.Step();
        Assert.Equal("first,b1,last", string.Join(",", f.Log));
    }

    [Fact]
    public void LabelSearchGoesInTreeOrderWithEarlierListEntriesFirst()
    {
        // The ids give the expected place in the search: 1 stands before the reference, 2 and 3
        // come from this first asset, 4 from the second, 5 and 6 follow the reference. Id 3 lies
        // one level deeper than 2 and still comes before 4, so depth does not matter.
        var inner = """{"tasks":[{"task":"Log","label":"x","fields":{"id":2}},{"task":"Sequence","children":[{"task":"Log","label":"x","fields":{"id":3}}]}]}""";
        var second = """{"tasks":[{"task":"Log","label":"x","fields":{"id":4}}]}""";
        using var f = new TreeFixture("""
            {"tasks":[{"task":"Selector","children":[
              {"task":"Log","label":"x","fields":{"id":1}},
              {"task":"Reference","label":"ref"},
              {"task":"Sequence","children":[{"task":"Log","label":"x","fields":{"id":5}}]}]},
             {"task":"Log","label":"x","fields":{"id":6}}]}
            """);
        ((ReferenceTask)f.Tree.FindTask("ref")!).SetBehaviors(new[] { TreeFixture.Asset(inner), TreeFixture.Asset(second) });
        f.Tree.Enable();

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, f.Tree.FindTasks("x").Cast<LogAction>().Select(t => t.Id));
        Assert.Equal(1, ((LogAction)f.Tree.FindTask("x")!).Id);
    }

    [Fact]
    public void ReferenceTasksBroughtByAssetsAreFoundAndNumberedInTreeOrder()
    {
        // The chain a program builder runs: claim the root reference, give it a frame and slots, number the slots,
        // then fill each slot; every later search finds only the tasks that the last list brought.
        var frame = """{"tasks":[{"task":"Log","label":"frame"}]}""";
        var slot = """{"tasks":[{"task":"Sequence","children":[{"task":"Reference","label":"ref"}]}]}""";
        var step = """{"tasks":[{"task":"Log","label":"step"}]}""";
        using var f = new TreeFixture("""{"tasks":[{"task":"Reference","label":"ref"}]}""");
        // Keeps the tree running after its pass completes, which the last assertion relies on.
        f.Tree.RestartWhenComplete = true;

        f.Tree.Enable();
        // Frees the label "ref", so that the later search for it returns the three slots and not
        // the root reference too.
        f.Tree.FindTask("ref")!.Label = "root";
        f.Tree.Disable();
        ((ReferenceTask)f.Tree.FindTask("root")!).SetBehaviors(new[] { TreeFixture.Asset(frame) }.Concat(Enumerable.Range(0, 3).Select(_ => TreeFixture.Asset(slot))));
        f.Tree.Enable();
        var slots = f.Tree.FindTasks("ref");
        Assert.Equal(3, slots.Count);
        // Labels are set while the loop goes through the result, so the list must not change or
        // shrink as its tasks stop being called "ref".
        for (int k = 0; k < slots.Count; k++) slots[k].Label = "step" + k;
        for (int i = 0; i < 3; i++)
        {
            // Only the list of one slot changes in each round; the slots filled before keep their
            // tasks and the labels given to them.
            f.Tree.Disable();
            ((ReferenceTask)f.Tree.FindTask("step" + (2 - i))!).SetBehaviors(new[] { TreeFixture.Asset(step) });
            f.Tree.Enable();
            var brought = f.Tree.FindTask("step")!;
            // Renamed at once, so that the next round's search for "step" can only find the task
            // brought by that round.
            brought.Label = "step of program " + i;
        }

        f.Host.Step();
        // Slots are filled from the back: program 0 goes into step2 and program 2 into step0.
        // Execution follows the tree, hence 2, 1, 0 after the frame.
        Assert.Equal(new[] { "frame", "step of program 2", "step of program 1", "step of program 0" }, f.Log);
        Assert.Equal(TreeState.Running, f.Tree.State);
    }

    [Fact]
    public void ReferencesByPathLoadFromResourcesAndASelfReferenceIsRefused()
    {
        using var f = new TreeFixture("""{"tasks":[{"task":"Reference","behaviors":["Behaviours/Leaf","Behaviours/Leaf"]}]}""");
        // Added after the fixture has put the tree into the scene, so paths must not be resolved
        // before Enable. Naming the leaf twice has to give two tasks.
        f.Resources.Add("Behaviours/Leaf.json", """{"tasks":[{"task":"Log","label":"leaf"}]}""");
        f.Resources.Add("Behaviours/Loop.json", """{"tasks":[{"task":"Reference","behaviors":["Behaviours/Loop"]}]}""");
        f.Tree.Enable();
        f.Host.Step();
        Assert.Equal(new[] { "leaf", "leaf" }, f.Log);

        using var g = new TreeFixture("""{"tasks":[{"task":"Reference","behaviors":["Behaviours/Loop"]}]}""");
        g.Resources.Add("Behaviours/Loop.json", """{"tasks":[{"task":"Reference","behaviors":["Behaviours/Loop"]}]}""");
        // A definition that refers to itself would expand without end. Enable has to throw
        // instead, and leave the tree stopped rather than half started.
        var e = Assert.Throws<BehaviorFormatException>(() => g.Tree.Enable());
        Assert.Contains("nest", e.Message);
        Assert.Equal(TreeState.Stopped, g.Tree.State);
    }

    [Fact]
    public void ATemplateCopyGetsItsOwnTasks()
    {
        using var f = new TreeFixture("""{"tasks":[{"task":"Log","label":"a"}]}""");
        f.Tree.Enable();
        // The source tree is already enabled and has built its tasks, so sharing them with the
        // copy would be possible and is what the assertions rule out.
        var copy = f.Unit.Instantiate(null, "Copy");
        var copyTree = copy.GetTrait<BehaviorTree>()!;
        Assert.NotSame(f.Tree.FindTask("a"), copyTree.FindTask("a"));
        Assert.Same(copyTree, copyTree.FindTask("a")!.Tree);
        // Tree and Owner must both point to the copy; otherwise its tasks would act on the source
        // object.
        Assert.Equal(copy, copyTree.FindTask("a")!.Owner);
    }
}
