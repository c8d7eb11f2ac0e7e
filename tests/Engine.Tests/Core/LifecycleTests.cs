/*
 * Pins down the order in which the engine calls a trait's lifecycle methods. Recorder writes each
 * call as "id:call" into a journal that several recorders may share, so one list shows how the
 * calls of different objects interleave. The tests build a scene, step a headless host and compare
 * the journal with the exact sequence expected. Creation and enabling happen inside AddTrait or
 * SetActive, while start, update and late update happen only when the host steps.
 */
using Gridbots.Engine.Hosting;

namespace Gridbots.Engine.Tests.Core;

/// <summary>Records each lifecycle call into a shared journal.</summary>
internal sealed class Recorder : Trait
{
    /// <summary>
    /// Tests replace this list with their own; recorders given the same list write one common
    /// timeline.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "";
    public Action<Recorder>? OnStartDo;
    public Action<Recorder>? OnUpdateDo;

    private void Note(string what) => Journal.Add($"{Id}:{what}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    /// <summary>
    /// The note is written before the hook runs, so whatever the hook creates or throws appears
    /// after this trait's own entry.
    /// </summary>
    protected internal override void OnStart() { Note("start"); OnStartDo?.Invoke(this); }
    protected internal override void OnUpdate() { Note("update"); OnUpdateDo?.Invoke(this); }
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

public class LifecycleTests
{
    [Fact]
    public void CreationAndEnableHappenAtAddStartAndUpdatesInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Scene.CreateObject("a");
        obj.AddTrait(new Recorder { Id = "a", Journal = journal });
        Assert.Equal(new[] { "a:create", "a:enable" }, journal);

        host.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:update", "a:late" }, journal);
        host.Step();
        // The first five entries belong to the setup and the first frame. The second frame adds
        // only update and late, which shows that start runs once.
        Assert.Equal(new[] { "a:update", "a:late" }, journal.Skip(5));
    }

    [Fact]
    public void TraitOnInactiveObjectIsCreatedOnlyWhenActivated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Scene.CreateObject("p");
        parent.SetActive(false);
        var child = parent.CreateChild("c");
        child.AddTrait(new Recorder { Id = "c", Journal = journal });
        // Three frames pass with the parent inactive. Even create is held back, although the child
        // itself was never deactivated.
        host.Step(3);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:enable" }, journal);
        // Switching off and on before any frame has run repeats disable and enable but not create,
        // and start still waits for the next step.
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "c:create", "c:enable", "c:disable", "c:enable", "c:start", "c:update", "c:late" }, journal);
    }

    [Fact]
    public void DisabledTraitIsCreatedButNotEnabledOrUpdated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Enabled is cleared before the trait is added, so AddTrait sees it disabled: create still
        // runs, but enable, start and the updates wait.
        var t = new Recorder { Id = "t", Journal = journal, Enabled = false };
        host.Scene.CreateObject("o").AddTrait(t);
        host.Step(2);
        Assert.Equal(new[] { "t:create" }, journal);
        t.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "t:create", "t:enable", "t:start", "t:update", "t:late" }, journal);
    }

    [Fact]
    public void ObjectMadeDuringUpdateStartsInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        bool spawned = false;
        host.Scene.CreateObject("spawner").AddTrait(new Recorder
        {
            Id = "s",
            Journal = journal,
            OnUpdateDo = r =>
            {
                // Without this flag the spawner would add another child in each frame and the
                // second journal would not match.
                if (spawned) return;
                spawned = true;
                r.Owner.CreateChild("child").AddTrait(new Recorder { Id = "n", Journal = journal });
            },
        });
        host.Step();
        // The child's create and enable run inside AddTrait, so they fall between the spawner's
        // update and late. The child gets no start, update or late in this frame.
        Assert.Equal(new[] { "s:create", "s:enable", "s:start", "s:update", "n:create", "n:enable", "s:late" }, journal);
        journal.Clear();
        host.Step();
        // The pending start runs before any update of the frame, so n:start comes even before
        // s:update, although the spawner stands first in the tree.
        Assert.Equal(new[] { "n:start", "s:update", "n:update", "s:late", "n:late" }, journal);
    }

    [Fact]
    public void ObjectMadeDuringStartIsStartedInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.CreateObject("a").AddTrait(new Recorder
        {
            Id = "a",
            Journal = journal,
            OnStartDo = r => r.Owner.CreateChild("b").AddTrait(new Recorder { Id = "b", Journal = journal }),
        });
        host.Step();
        // The start phase also takes in objects that appear while it runs: b starts before the
        // first update, and then a and b share the remaining phases in tree order.
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "b:create", "b:enable", "b:start", "a:update", "b:update", "a:late", "b:late" }, journal);
    }

    [Fact]
    public void LifecycleErrorIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.CreateObject("bad").AddTrait(new Recorder
        {
            Id = "bad",
            Journal = journal,
            OnUpdateDo = _ => throw new InvalidOperationException("boom"),
        });
        host.Scene.CreateObject("good").AddTrait(new Recorder { Id = "good", Journal = journal });
        host.Step(2);
        Assert.Equal(2, journal.Count(j => j == "good:update"));
        // The failing trait still gets its late update and is not switched off: it throws again in
        // the second frame, which accounts for the two errors below.
        Assert.Equal(2, journal.Count(j => j == "bad:late"));
        var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal("boom", e.Error!.Message));
    }
}
