using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Input;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Hosting;

/// <summary>Settings of a headless host; anything left null gets a test double.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Data folder; null makes a fresh temporary folder that is deleted with the host.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Install folder; null uses assets/ next to the test binary.</summary>
    public string? InstallFolder { get; init; }

    /// <summary>Resources; null reads them from the install folder.</summary>
    public IResourceStore? Resources { get; init; }

    public IPreferences? Preferences { get; init; }

    public int? Seed { get; init; } = 12345;

    public Vector2 ScreenSize { get; init; } = new(1280, 720);
}

/// <summary>
/// Runs a scene without a window: frames on demand with a chosen delta, injected pointer and key input, and the
/// draw list of each frame to read back. Everything but the window itself can be tested through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<InputEvent> _pending = new();
    private readonly TempFolder? _tempFolder;
    private Vector2 _pointer;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        string data = options.DataFolder ?? (_tempFolder = new TempFolder()).Path;
        Directory.CreateDirectory(data);
        var install = options.InstallFolder != null ? new InstallFolder(options.InstallFolder) : Platform.InstallFolder.NextToBinary();
        Log = new MemoryLogSink();
        var log = new EngineLog(Log);
        Services = new PlatformServices
        {
            DataFolder = data,
            Install = install,
            Resources = options.Resources ?? new FileResourceStore(install.ResourcesRoot),
            Preferences = options.Preferences ?? new MemoryPreferences(),
            Device = new FixedDeviceIdentity("0123456789abcdef0123456789abcdef"),
            Log = log,
            Text = new FixedTextMeasurer(),
        };
        Scene = new Scene(Services) { ScreenSize = options.ScreenSize };
        if (options.Seed is int seed) Scene.Random.Seed(seed);
    }

    public Scene Scene { get; }

    public PlatformServices Services { get; }

    /// <summary>The newest lines the engine logged (<see cref="MemoryLogSink.DefaultCapacity"/> of them at most).</summary>
    public MemoryLogSink Log { get; }

    public DrawList LastFrame => Scene.LastDrawList;

    /// <summary>Runs frames; queued input goes into the first of them.</summary>
    public HeadlessHost Step(int frames = 1, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            var events = _pending.ToArray();
            _pending.Clear();
            Scene.RunFrame(delta, events);
        }
        return this;
    }

    /// <summary>Runs frames of <paramref name="delta"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public HeadlessHost Advance(float seconds, float delta = 1f / 60f)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / delta - 1e-6));
        return Step(frames, delta);
    }

    /// <summary>
    /// Steps frames until the condition holds, for at least <paramref name="maxFrames"/> frames. Work the frames wait
    /// for on other threads (file reads, requests) may lag on a busy machine, so after those frames the host goes on
    /// stepping, a little more slowly, for up to <paramref name="grace"/> (by default <see cref="StepUntilGrace"/>) of
    /// real time before it gives up.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float delta = 1f / 60f, TimeSpan? grace = null)
    {
        var limit = grace ?? StepUntilGrace;
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, delta);
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(2);
            Step(1, delta);
        }
        return true;
    }

    /// <summary>The real time <see cref="StepUntil"/> keeps stepping after its frames, waiting for other threads.</summary>
    public static TimeSpan StepUntilGrace { get; } = TimeSpan.FromSeconds(10);

    public HeadlessHost Queue(InputEvent e)
    {
        _pending.Add(e);
        if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove) _pointer = e.Position;
        return this;
    }

    public HeadlessHost PointerDown(Vector2 p) => Queue(InputEvent.Down(p)).Step();

    public HeadlessHost PointerMove(Vector2 p) => Queue(InputEvent.Move(p)).Step();

    public HeadlessHost PointerUp(Vector2 p) => Queue(InputEvent.Up(p)).Step();

    public HeadlessHost PointerDown(float x, float y) => PointerDown(new Vector2(x, y));

    public HeadlessHost PointerUp(float x, float y) => PointerUp(new Vector2(x, y));

    /// <summary>A press in one frame and a release at the same point in the next.</summary>
    public HeadlessHost Click(Vector2 p) => PointerDown(p).PointerUp(p);

    public HeadlessHost Click(float x, float y) => Click(new Vector2(x, y));

    /// <summary>
    /// Presses and releases at the centre of an element, then runs one more frame so that whatever the click set off
    /// (a screen shown, a panel laid out) is in place when the caller looks.
    /// </summary>
    public HeadlessHost Click(UiRect element) => Click(element.ScreenRect.Center).Step();

    /// <summary>Press at one point, move in steps (a frame each) to another, release there.</summary>
    public HeadlessHost Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        return PointerUp(to);
    }

    /// <summary>Holds the pointer still for a number of seconds (frames keep running).</summary>
    public HeadlessHost Hold(float seconds) => Advance(seconds);

    public HeadlessHost Scroll(Vector2 p, float delta) => Queue(InputEvent.Scroll(p, delta)).Step();

    public HeadlessHost Key(Key key, KeyModifiers mods = KeyModifiers.None) =>
        Queue(InputEvent.KeyPress(key, mods)).Queue(InputEvent.KeyRelease(key)).Step();

    public HeadlessHost Type(string text) => Queue(InputEvent.Typed(text)).Step();

    public Vector2 Pointer => _pointer;

    public void Dispose() => _tempFolder?.Dispose();
}
