using System.Collections;
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Camera;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Sprites;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Play.Units;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The play field: its ordered unit slots (slot 0 the player's unit, slot 1 the opponent's), a pool of hit and
/// death markers (<see cref="Field.MarkerPool"/>), and the zone, a circle that shrinks in steps
/// (<see cref="PlayZone"/>, whose fields and routine this class passes through). The match outcome is in the
/// other part of this class, which hands a staked match's exchanges with the game server to
/// <see cref="MatchSettlement"/>. Its routines run on this component and end when the play field is deactivated.
/// </summary>
public sealed partial class PlayFieldController : Trait, IPlayField, Gridbots.Game.Library.IMatchSlots, ICopyAware
{
    /// <summary>How far from the camera, off the field, new slot objects wait.</summary>
    public const float SpawnDistance = 100f;

    public const float MarkerSeconds = MarkerPool.PulseSeconds;
    public const float MarkerCutoff = MarkerPool.StartCutoff;
    public const float CircleWidth = PlayZone.CircleWidth;

    /// <summary>Set by the level loader for a match played for a stake; cleared once the outcome is decided.</summary>
    public bool StakedMatch;

    /// <summary>Makes one slot object at a position; unset, a plain unit object of the unit factory.</summary>
    public Func<Vector3, SceneObject>? SlotTemplate;

    /// <summary>Template of a marker: a sprite child and a mask child (a <see cref="SpriteMask"/>).</summary>
    public SceneObject? MarkerTemplate;

    public readonly List<SceneObject> Slots = new();

    /// <summary>Carries the busy indicator and the result reporter; floating texts appear over it.</summary>
    public SceneObject? StatusAnchor;

    /// <summary>The guide is found below it.</summary>
    public SceneObject? GuideRoot;

    public readonly List<SceneObject> Markers = new();

    /// <summary>−1: no stake.</summary>
    public int Stake = -1;

    public SceneObject? FloatingTextTemplate;

    // The configured objects that carry the start button, the library grid and the request host.
    public SceneObject? StartButtonObject;
    public SceneObject? LibraryObject;
    public SceneObject? TransportObject;

    public UiButton? StartButton;
    public LibraryGridAdapter? LibraryAdapter;
    public Trait? RequestHost;

    public int GuidePromptCount;

    public Trait RoutineHost => this;

    protected override void OnCreate()
    {
        CircleA ??= Owner.Find(FieldPaths.CircleA)?.GetTrait<LineRenderer>();
        CircleB ??= Owner.Find(FieldPaths.CircleB)?.GetTrait<LineRenderer>();
        StartButton ??= StartButtonObject?.GetTrait<UiButton>();
        LibraryAdapter ??= LibraryObject?.GetTrait<LibraryGridAdapter>();
        RequestHost ??= TransportObject?.GetTrait<WwwServiceTransport>();
    }

    protected override void OnStart()
    {
        if (StartButton != null) StartButton.Interactable = false;
    }

    // ----- slots -----

    /// <summary>Adds one slot object, or two when there are none yet (slots 0 and 1).</summary>
    public void AddSlot()
    {
        var spawn = SpawnPoint();
        if (Slots.Count == 0) Slots.Add(MakeSlot(spawn));
        Slots.Add(MakeSlot(spawn));
    }

    int Gridbots.Game.Library.IMatchSlots.SlotCount => Slots.Count;

    /// <summary>Destroys the slot object at an index inside the list and removes it.</summary>
    public void RemoveSlotAt(int index)
    {
        Slots[index].Destroy();
        Slots.RemoveAt(index);
    }

    /// <summary>Replaces every slot object by a fresh one; one slot becomes two, none stays none.</summary>
    public void ResetSlots()
    {
        int n = Slots.Count;
        for (int i = 0; i < n; i++)
        {
            RemoveSlotAt(0);
            AddSlot();
        }
    }

    /// <summary>
    /// Ends whatever match stands on the field: every slot is turned off first (it is destroyed only at the end
    /// of the frame, and its program must not run on without its points until then), loses its cast points and
    /// cast objects and is replaced; the markers are hidden and the stake is dropped.
    /// </summary>
    public void ClearMatch()
    {
        foreach (var slot in Slots)
        {
            slot.SetActive(false);
            slot.GetTrait<CastPointRegistry>()?.DestroyAll();
            slot.GetTrait<SpawnPool>()?.ClearAll();
        }
        ResetSlots();
        HideAllMarkers();
        ClearStake();
        StakedMatch = false;
    }

    public bool IsSlotInactive(int index) => index >= 0 && index < Slots.Count && !Slots[index].ActiveInHierarchy;

    public bool IsOnlyActiveSlot(int index)
    {
        if (index < 0 || index >= Slots.Count || !Slots[index].ActiveInHierarchy) return false;
        for (int i = 0; i < Slots.Count; i++)
            if (i != index && Slots[i].ActiveInHierarchy) return false;
        return true;
    }

    public bool IsSlot(SceneObject obj) => Slots.Contains(obj);

    /// <summary>
    /// Where new slots wait: off the field, the spawn distance away from the camera. (A flat field has no
    /// behind-the-camera, so they wait below the view instead.)
    /// </summary>
    private Vector3 SpawnPoint()
    {
        var cam = ViewCamera.Main(World);
        var p = cam?.Owner.WorldPosition ?? Owner.WorldPosition;
        return new Vector3(p.X, p.Y - SpawnDistance * 10, p.Z - SpawnDistance);
    }

    private SceneObject MakeSlot(Vector3 position)
    {
        var slot = SlotTemplate?.Invoke(position) ?? CreateUnitSlot(World, Owner, position);
        slot.LocalPosition = position;
        slot.LocalRotation = Quaternion.Identity;
        return slot;
    }

    /// <summary>A unit object of the unit factory with what a slot adds: its level map object and the mask it reveals.</summary>
    public static SceneObject CreateUnitSlot(Scene scene, SceneObject playField, Vector3 position)
    {
        var slot = UnitFactory.Create(scene, playField, FieldPaths.Slot, position, Rgba.White);
        var mask = slot.CreateChild(FieldPaths.RevealMask);
        mask.AddTrait(new SpriteMask { Sprite = UnitPaths.DeathMarkerSprite, Size = new Vector2(2.4f), Color = new Rgba(255, 255, 255, 70), Order = -1 });
        slot.AddTrait<LevelMapObject>();
        return slot;
    }

    // ----- markers -----

    private MarkerPool? _markerPool;

    // Made at first use, once the controller is in its scene: the pool fills this controller's marker list.
    private MarkerPool MarkerPool => _markerPool ??= new MarkerPool(World, Markers, () => MarkerTemplate);

    /// <summary>A routine that pulses a marker with a sprite at a position; the caller runs it on this controller.</summary>
    public IEnumerator PulseMarker(Vector3 position, string? sprite) => MarkerPool.Pulse(position, sprite);

    public void HideAllMarkers() => MarkerPool.HideAll();

    /// <summary>The first inactive marker of the pool, activated, or a new one; its mask starts at scale 1 and cutoff 0.2.</summary>
    public SceneObject TakeMarker() => MarkerPool.Take();

    // ----- zone -----

    // Made with the controller, so that the zone's fields can be set before it is in a scene.
    private PlayZone _zone = new();

    public Vector3 ZoneCentre { get => _zone.Centre; set => _zone.Centre = value; }

    public float ZoneRadius { get => _zone.Radius; set => _zone.Radius = value; }

    /// <summary>Each step's next radius is the radius times this (the square root of one half).</summary>
    public float ShrinkFactor { get => _zone.ShrinkFactor; set => _zone.ShrinkFactor = value; }

    public Vector3 NextZoneCentre { get => _zone.NextCentre; set => _zone.NextCentre = value; }

    public float NextZoneRadius { get => _zone.NextRadius; set => _zone.NextRadius = value; }

    /// <summary>Which renderer takes the current circle at the next swap: true <see cref="CircleB"/>, false <see cref="CircleA"/>.</summary>
    public bool CircleOnB { get => _zone.CircleOnB; set => _zone.CircleOnB = value; }

    /// <summary>The game server settings' grid size, copied when the controller is made.</summary>
    public int GridSize { get => _zone.GridSize; set => _zone.GridSize = value; }

    public LineRenderer? CircleA { get => _zone.CircleA; set => _zone.CircleA = value; }

    public LineRenderer? CircleB { get => _zone.CircleB; set => _zone.CircleB = value; }

    public Vector3 GetZoneCentre() => _zone.Centre;

    public float GetZoneRadius() => _zone.Radius;

    public Vector3 GetNextZoneCentre() => _zone.NextCentre;

    /// <inheritdoc cref="PlayZone.DrawCircle"/>
    public void DrawCircle(LineRenderer line, Vector3 centre, float radius) => _zone.DrawCircle(line, centre, radius);

    /// <inheritdoc cref="PlayZone.FirstInterval"/>
    public static int FirstInterval(float radius, float shrinkFactor, int gridSize) => PlayZone.FirstInterval(radius, shrinkFactor, gridSize);

    /// <summary>Draws the zone, activates every slot and starts shrinking the zone.</summary>
    public void BeginZone()
    {
        _zone.Show();
        foreach (var slot in Slots) slot.SetActive(true);
        var shrink = _zone.Shrink(World.Clock);
        Outcome = MatchOutcome.Undecided;
        PlayedForStake = StakedMatch;
        Winner = null;
        StartRoutine(shrink);
    }

    // A copied controller draws its own zone on the copies of its renderers.
    void ICopyAware.AfterCopy(CopyMap map) => _zone = _zone.CopyFor(map);
}
