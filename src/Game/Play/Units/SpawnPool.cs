using Gridbots.Engine;

namespace Gridbots.Game.Play.Units;

/// <summary>
/// Hands out the objects a unit casts, from three pools each filled from its own template: plain objects
/// (bullets), projectiles (bombs, with a damage) and blocks (walls, with hit points). An object is free while it
/// is not active in the scene and comes back to its pool by being deactivated; only <see cref="ClearAll"/>
/// destroys pooled objects. Every object made is marked as cast by this unit.
/// </summary>
public sealed class SpawnPool : Trait
{
    public SceneObject? PlainTemplate;
    public SceneObject? ProjectileTemplate;
    public SceneObject? BlockTemplate;
    public readonly List<SceneObject> PlainPool = new();
    public readonly List<SceneObject> ProjectilePool = new();
    public readonly List<SceneObject> BlockPool = new();

    public SceneObject TakePlain() => Take(PlainPool, PlainTemplate);

    public SceneObject TakeProjectile(int damage)
    {
        var obj = Take(ProjectilePool, ProjectileTemplate);
        if (obj.GetTrait<ProjectileHit>() is { } hit) hit.Damage = damage;
        return obj;
    }

    public SceneObject TakeBlock(int hitPoints)
    {
        var obj = Take(BlockPool, BlockTemplate);
        if (obj.GetTrait<Destructible>() is { } d) d.HitPoints = hitPoints;
        return obj;
    }

    /// <summary>Destroys every pooled object (plain, then projectiles, then blocks) and empties the pools.</summary>
    public void ClearAll()
    {
        foreach (var pool in (List<SceneObject>[])[PlainPool, ProjectilePool, BlockPool])
        {
            foreach (var obj in pool) obj.Destroy();
            pool.Clear();
        }
    }

    private SceneObject Take(List<SceneObject> pool, SceneObject? template)
    {
        foreach (var obj in pool)
            if (!obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                obj.SetActive(true);
                return obj;
            }
        if (template == null) throw new InvalidOperationException($"{Owner.Name} has no template for this pool");
        var copy = template.Instantiate(null);
        copy.SetActive(true);
        if (copy.GetTrait<ProjectileHit>() is { } hit) hit.Source = Owner;
        World.AddRoot(copy);
        pool.Add(copy);
        return copy;
    }
}
