using System.Numerics;
using Gridbots.Engine.Behaviour;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// Moves the unit towards a target while it keeps together with, and moves like, a group of objects, with
/// some randomness. Its settings come from the behaviour asset it stands in.
/// </summary>
public sealed class BoidFlock : ActionTask
{
    private const string NoTargetMessage = "flocking task has neither a target object nor a target point; heading for the origin";

    public FloatVariable? Speed;
    public float Randomness = 1;
    public TransformListVariable? RoundObjects;
    public TransformVariable? TargetTransform;
    public VectorVariable? TargetPosition;
    public Vector3 PreviousPosition;
    public List<Vector3> PreviousPositions = new();

    protected override void OnStart()
    {
        if (TargetTransform?.Value == null && TargetPosition == null)
        {
            Owner.Scene?.Log.Error(NoTargetMessage);
            TargetPosition = new VectorVariable();
        }
        PreviousPosition = Owner.WorldPosition;
        if (RoundObjects != null)
            foreach (var o in RoundObjects.Value) PreviousPositions.Add(o.WorldPosition);
    }

    protected override TaskResult OnUpdate()
    {
        var group = RoundObjects?.Value;
        int n = group?.Count ?? 0;
        var o = Owner.WorldPosition;
        var centre = Vector3.Zero;
        var drift = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = group![i].WorldPosition;
            centre += p;
            if (i < PreviousPositions.Count)
            {
                drift += p - PreviousPositions[i];
                PreviousPositions[i] = p;
            }
        }
        var random = Owner.Scene?.Random;
        var r = random == null ? Vector3.Zero : new Vector3(2 * random.Value - 1, 2 * random.Value - 1, 2 * random.Value - 1);
        r = Unit(r) * Randomness;
        // An empty group pulls nowhere and moves no way.
        var cohesion = n > 0 ? centre / n - o : Vector3.Zero;
        var alignment = n > 0 ? drift / n - (o - PreviousPosition) : Vector3.Zero;
        PreviousPosition = o;
        var goal = TargetTransform?.Value != null ? TargetTransform.Value.WorldPosition : TargetPosition?.Value ?? Vector3.Zero;
        var direction = cohesion + alignment + 2 * (goal - o) + r;
        Owner.WorldPosition = o + Unit(direction) * (Speed?.Value ?? 0) * DeltaTime;
        return TaskResult.Success;
    }

    protected override void OnEnd()
    {
        Randomness = 1;
        PreviousPosition = Vector3.Zero;
        PreviousPositions.Clear();
    }

    // A zero vector stays zero instead of becoming NaN.
    private static Vector3 Unit(Vector3 v)
    {
        float l = v.Length();
        return l > 0 ? v / l : Vector3.Zero;
    }
}
