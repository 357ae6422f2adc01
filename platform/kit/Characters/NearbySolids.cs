using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// The solid colliders around an area, found with one search of the world, and rays cast at those
/// alone. A character casts several short rays each step; a search of the world per ray costs more
/// than all of them together, and more the more characters there are.
/// </summary>
internal sealed class NearbySolids
{
    private readonly List<Collider2D> _found = [];

    /// <summary>Forgets the last search and finds the solids on <paramref name="layerMask"/> that overlap the box.</summary>
    public void Find(PhysicsWorld2D world, Vector2 centre, Vector2 size, int layerMask)
    {
        _found.Clear();
        world.OverlapBox(centre, size, 0f, layerMask, _found, includeTriggers: false);
    }

    /// <summary>
    /// The nearest hit among the solids found, on <paramref name="layerMask"/>, skipping those of
    /// <paramref name="ignore"/>. The ray must lie inside the box searched.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, SceneObject ignore, out RaycastHit2D nearest)
    {
        nearest = default;
        var hitAny = false;
        for (var i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (!c.IsOnLayers(layerMask) || ReferenceEquals(c.SceneObject, ignore))
            {
                continue;
            }
            if (c.Raycast(origin, direction, distance, out var hit) && (!hitAny || hit.Distance < nearest.Distance))
            {
                nearest = hit;
                hitAny = true;
            }
        }
        return hitAny;
    }
}
