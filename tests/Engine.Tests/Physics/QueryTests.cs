/*
 * Checks what raycasts and box overlaps report about colliders in the physics world. The tests
 * place shapes at known spots, run a query and compare names and distances worked out from the
 * geometry. Two of them also move objects between queries, to show when a new position becomes
 * visible: after a step, after MovePosition, or after SyncTransforms.
 */
namespace Wordvale.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    /// <summary>
    /// Mask -1 has every bit set and so admits all layers. The boxes are one unit wide, so a hit
    /// lies half a unit before the centre: 2 - 0.5 = 1.5 for the trigger, 4 - 0.5 = 3.5 once
    /// triggers are left out. No box is on layer 5, so that ray misses.
    /// </summary>
    [Theory]
    [InlineData(-1, true, "near-trigger", 1.5f)]
    [InlineData(-1, false, "near-wall", 3.5f)]
    [InlineData(1 << 2, true, "far-wall", 7.5f)]
    [InlineData(1 << 5, true, null, 0f)]
    public void A_ray_finds_the_nearest_collider_on_the_mask(int mask, bool triggers, string? expected, float distance)
    {
        Box("near-trigger", new Vector2(2f, 0f), Vector2.One, trigger: true);
        Box("near-wall", new Vector2(4f, 0f), Vector2.One);
        Box("far-wall", new Vector2(8f, 0f), Vector2.One, layer: 2);
        Box("behind", new Vector2(-4f, 0f), Vector2.One);

        var found = World.Raycast(Vector2.Zero, Vector2.Right, 20f, mask, out var hit, triggers);

        Assert.Equal(expected is not null, found);
        if (found)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(new Vector2(distance, 0f), hit.Point);
            Assert.Equal(-1f, hit.Normal.x, 4);
        }
    }

    [Fact]
    public void A_ray_is_limited_by_its_distance_and_a_body_moved_by_physics_is_found_where_it_is()
    {
        World.Gravity = Vector2.Zero;
        var mover = Box("mover", new Vector2(10f, 0f), Vector2.One, RigidbodyType2D.Dynamic);
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-5f, 0f);
        Assert.False(World.Raycast(Vector2.Zero, Vector2.Right, 6f, -1, out _));

        // Fifty steps are one second, which brings the centre from 10 to 5 and the near face from
        // 9.5, out of reach of a ray of length 6, to 4.5.
        Host.Step(50);

        Assert.True(World.Raycast(Vector2.Zero, Vector2.Right, 6f, -1, out var hit));
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_box_overlap_tests_shapes_exactly_keeps_to_the_mask_and_lists_each_collider_once()
    {
        Box("inside", new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
        Box("other-layer", new Vector2(-0.5f, 0f), new Vector2(0.5f, 0.5f), layer: 4);
        var round = new SceneObject("near-corner");
        // The circle's bounding square starts at 0.95 and overlaps the query's corner at (1, 1),
        // but the centre is 0.45 × √2 ≈ 0.64 from that corner, more than the radius of 0.5. A test
        // of bounds alone would list it wrongly.
        round.Transform.Position = new Vector2(1.45f, 1.45f);
        round.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var tiles = new SceneObject("tiles");
        tiles.Transform.Position = new Vector2(-3f, -1.5f);
        // Solid cells of both rows reach into the query square, so the collider is met in more
        // than one place and must still be counted once.
        tiles.AddComponent<TileMapCollider2D>().SetTiles(["x.x", "xxx"]);
        var results = new List<Collider2D>();

        var count = World.OverlapBox(Vector2.Zero, new Vector2(2f, 2f), 0f, ~(1 << 4), results);

        Assert.Equal(2, count);
        Assert.Equal(["inside", "tiles"], results.Select(c => c.Name).Order());

        results.Clear();
        // Turned by 45 degrees, the box reaches 0.5 along the diagonal towards the circle, whose
        // centre is 0.55 × √2 ≈ 0.78 away, so they overlap by about 0.22.
        World.OverlapBox(new Vector2(0.9f, 0.9f), new Vector2(1f, 1f), 45f, -1, results);
        Assert.Equal(["near-corner"], results.Select(c => c.Name));
    }

    [Fact]
    public void Queries_see_a_body_moved_in_code_at_once_after_MovePosition_or_SyncTransforms()
    {
        var lift = Box("lift", new Vector2(10f, 0f), Vector2.One, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        var wall = Box("wall", new Vector2(20f, 0f), Vector2.One);
        Host.Step();

        lift.MovePosition(new Vector2(3f, 0f));
        Assert.True(World.Raycast(Vector2.Zero, Vector2.Right, 5f, -1, out var hit));
        Assert.Same(lift.GetComponent<BoxCollider2D>(), hit.Collider);

        // Writing the transform alone does not reach the queries: the ray still stops at the lift,
        // 3 - 0.5 = 2.5, although the wall now stands nearer. A miss yields 0 and fails the
        // comparison.
        wall.Transform.Position = new Vector2(1.5f, 0f);
        Assert.Equal(2.5f, World.Raycast(Vector2.Zero, Vector2.Right, 5f, -1, out hit) ? hit.Distance : 0f, 3);
        World.SyncTransforms();
        Assert.True(World.Raycast(Vector2.Zero, Vector2.Right, 5f, -1, out hit));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(1f, hit.Distance, 3);
    }
}
