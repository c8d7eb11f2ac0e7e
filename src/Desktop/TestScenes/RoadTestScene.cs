using System.Numerics;
using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Input;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop.TestScenes;

/// <summary>
/// The game walked along the driver's <see cref="Road"/>, for the window test of the whole road (`--scene road`,
/// then `--scene road-return` on the same data folder): each step waits until its screen stands, asks for a
/// screenshot of it and then acts, through the window's own input path. A step that does not come about
/// within a while ends the run with its name on standard error. The matches are ended by destroying the
/// opponent's unit after a moment of play, as a window cannot wait for a whole match.
/// </summary>
public static class RoadTestScene
{
    /// <summary>The code a run signs in with, from the environment, so that each test run registers a new player.</summary>
    public const string CodeVariable = "GRIDBOTS_ROAD_CODE";

    public static void BuildFirst(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("RoadDriver").AddTrait(new RoadDriver { Steps = Road.FirstVisit() });
    }

    public static void BuildReturn(Scene scene)
    {
        GameScenes.Build(scene);
        scene.CreateObject("RoadDriver").AddTrait(new RoadDriver { Steps = Road.ReturnVisit(Environment.GetEnvironmentVariable(CodeVariable) ?? "road") });
    }

    /// <summary>The driver of a road scene; null for the other scenes.</summary>
    public static RoadDriver? DriverOf(Scene scene) => scene.FindTrait<RoadDriver>();
}

/// <summary>Walks the road's steps in the window: input for the window to feed into the coming frames, screenshots to take.</summary>
public sealed class RoadDriver : Trait, IRoadWalker
{
    /// <summary>Frames a step may wait for its screen: twenty seconds of play.</summary>
    public const int StepFrames = 60 * 20;

    /// <summary>Frames between an action and the next check, for the screen to settle.</summary>
    public const int SettleFrames = 6;

    private readonly Queue<List<InputEvent>> _input = new();
    private readonly Queue<Action> _then = new();
    private int _step, _settle;
    private bool _repeat, _shotTaken;

    public required IReadOnlyList<RoadStep> Steps { get; init; }

    public int FramesInStep { get; private set; }

    /// <summary>The scene the steps look into.</summary>
    public Scene Game => World;

    /// <summary>The screenshot to take of the frame just drawn, if any.</summary>
    public string? PendingShot { get; private set; }

    public bool Done { get; private set; }

    /// <summary>The step that did not come about; null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>The input of the next frame.</summary>
    public IReadOnlyList<InputEvent> TakeInput() => _input.Count > 0 ? _input.Dequeue() : [];

    public string? TakeShot()
    {
        string? shot = PendingShot;
        PendingShot = null;
        return shot;
    }

    /// <summary>Where the pointer rests between clicks: a corner with nothing to click, so no screenshot shows a hover.</summary>
    public static readonly Vector2 RestPoint = new(1, 1);

    /// <summary>A click in the middle of an element: pressed in one frame, released in the next; then the pointer rests.</summary>
    public void Click(UiRect element)
    {
        var p = element.ScreenRect.Center;
        _input.Enqueue([InputEvent.Move(p), InputEvent.Down(p)]);
        _input.Enqueue([InputEvent.Up(p)]);
        _input.Enqueue([InputEvent.Move(RestPoint)]);
    }

    public void Type(string text) => _input.Enqueue([InputEvent.Typed(text)]);

    /// <summary>A key pressed in one frame and released in the next.</summary>
    public void Press(Key key)
    {
        _input.Enqueue([InputEvent.KeyPress(key)]);
        _input.Enqueue([InputEvent.KeyRelease(key)]);
    }

    public void Scroll(Vector2 at, float amount) => _input.Enqueue([InputEvent.Scroll(at, amount)]);

    public void Then(Action action) => _then.Enqueue(action);

    public void Repeat() => _repeat = true;

    protected internal override void OnLateUpdate()
    {
        if (Done || Failure != null) return;
        if (_input.Count > 0) return;
        if (_then.Count > 0)
        {
            _then.Dequeue()();
            return;
        }
        if (_settle > 0)
        {
            _settle--;
            return;
        }
        if (Road.CloseGuideCard(this))
        {
            _settle = SettleFrames;
            return;
        }
        if (_step >= Steps.Count)
        {
            Done = true;
            return;
        }
        var step = Steps[_step];
        FramesInStep++;
        if (!step.IsReady(this))
        {
            if (FramesInStep > StepFrames) Failure = step.Name;
            return;
        }
        // The picture is of this frame, as the step found it; the step acts in the next one.
        if (step.Shot != null && !_repeat && !_shotTaken)
        {
            PendingShot = step.Shot;
            _shotTaken = true;
            return;
        }
        _repeat = false;
        _shotTaken = false;
        step.Act(this);
        _settle = SettleFrames;
        if (_repeat) return;
        _step++;
        FramesInStep = 0;
        // The last step's picture taken and its action given, the walk is over.
        if (_step >= Steps.Count && _input.Count == 0 && _then.Count == 0) Done = true;
    }
}
