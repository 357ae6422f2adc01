/*
 * Checks the collider that turns a grid of solid cells into merged rectangles. Some tests read the
 * grid and its rectangles directly; others drop or slide a crate on the result, or cast rays at
 * it. Cells come either from SetTiles, as text rows or flags, or from a TileMap on the same
 * object, whose later edits the collider picks up. In text rows the last string is the bottom row,
 * y = 0.
 */
namespace Wordvale.Engine.Tests.Physics;

public sealed class TileMapColliderTests : PhysicsFixture
{
    [Fact]
    public void Solid_cells_merge_into_few_rectangles_that_cover_exactly_the_solid_cells()
    {
        var map = new SceneObject("map").AddComponent<TileMapCollider2D>();
        string[] rows =
        [
            "....xx....",
            "x...xx...x",
            "xxxxxxxxxx",
            "xxxxxxxxxx",
        ];
        map.SetTiles(rows);

        // The two full rows form one 10 × 2 block, the middle pair a 2 × 2 block, and the two
        // outer cells of row 2 stand alone, which makes four.
        Assert.Equal(4, map.Rectangles.Count);
        var covered = new int[map.Columns, map.Rows];
        foreach (var r in map.Rectangles)
        {
            for (var x = r.X; x < r.X + r.Width; x++)
            {
                for (var y = r.Y; y < r.Y + r.Height; y++)
                {
                    covered[x, y]++;
                }
            }
        }
        for (var x = 0; x < map.Columns; x++)
        {
            for (var y = 0; y < map.Rows; y++)
            {
                // Counting visits finds both kinds of error: 0 on a solid cell is a gap, 2 is an
                // overlap, and 1 on an empty cell is a rectangle that spills over.
                Assert.Equal(map.IsSolid(x, y) ? 1 : 0, covered[x, y]);
            }
        }
        Assert.True(map.IsSolid(0, 2));
        Assert.False(map.IsSolid(1, 2));
        // A cell outside the grid reads as empty instead of throwing.
        Assert.False(map.IsSolid(-1, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ground_mirrored_by_a_negative_scale_still_holds_a_falling_crate(bool tiled)
    {
        var ground = new SceneObject("ground");
        ground.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        if (tiled)
        {
            // Cells run to the left of the origin once mirrored.
            ground.Transform.Position = new Vector2(10f, -1f);
            // Twenty cells from x = 10 leftwards cover -10 to 10, with the top at -1 + 1 = 0. The
            // plain box has the same extent, so the crate must rest at 0.5 in both cases.
            ground.AddComponent<TileMapCollider2D>().SetTiles([new string('x', 20)]);
        }
        else
        {
            ground.Transform.Position = new Vector2(0f, -0.5f);
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
        }
        var crate = Box("crate", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);

        Host.Step(60);

        Assert.Equal(0.5f, crate.Transform.Position.y, 1);
    }

    [Fact]
    public void A_body_slides_along_a_tiled_floor_without_catching_on_seams()
    {
        var map = new SceneObject("map");
        map.Transform.Position = new Vector2(0f, -1f);
        map.AddComponent<TileMapCollider2D>().SetTiles([new string('x', 40)]);
        var crate = Box("crate", new Vector2(1f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        // Friction and rotation are ruled out so that a loss of speed can only come from catching
        // on a boundary between cells.
        crate.GetComponent<BoxCollider2D>()!.Friction = 0f;
        var rb = crate.GetComponent<Rigidbody2D>()!;
        rb.FreezeRotation = true;
        Host.Step(10);

        rb.Velocity = new Vector2(6f, 0f);
        // Two seconds at speed 6 carry the crate 12 units, from 1 to 13, across a dozen cell
        // boundaries and well short of the floor's end at 40.
        Host.Step(100);

        Assert.Equal(6f, rb.Velocity.x, 2);
        Assert.Equal(0.5f, crate.Transform.Position.y, 1);
    }

    [Fact]
    public void A_grid_of_the_wrong_size_is_refused_and_the_old_grid_stays()
    {
        var map = new SceneObject("map").AddComponent<TileMapCollider2D>();
        map.SetTiles(2, 1, [true, true]);

        // A 3 × 2 grid needs six flags and gets one. The refusal must come before any state
        // changes, so the two old cells remain, merged into a single rectangle.
        Assert.Throws<ArgumentException>(() => map.SetTiles(3, 2, [true]));
        Assert.Equal(2, map.Columns);
        Assert.Single(map.Rectangles);
    }

    [Fact]
    public void A_collider_beside_a_drawn_map_takes_its_solid_cells_and_follows_its_edits()
    {
        var o = new SceneObject("level");
        var map = o.AddComponent<TileMap>();
        map.CellSize = 0.5f;
        map.Legend = [new TileLegend("#", 0), new TileLegend("~", 1, solid: false)];
        map.Rows = ["#~~#", "####"];
        var collider = o.AddComponent<TileMapCollider2D>();

        Assert.Same(map, collider.Source);
        Assert.Equal(new Vector2(0.5f, 0.5f), collider.CellSize);
        // The full bottom row makes one rectangle and each solid cell at the ends of the top row
        // another.
        Assert.Equal(3, collider.Rectangles.Count);
        // With cells of 0.5, x = 0.75 falls in column 1. The ray from y = 2 ends at 0.8, above the
        // bottom row's top at 0.5, so it passes through the empty cell and hits nothing.
        Assert.False(World.Raycast(new Vector2(0.75f, 2f), Vector2.Down, 1.2f, -1, out _));

        map.SetTile(1, 1, 0, solid: true);
        // The edit is checked after a step, which gives the collider its chance to rebuild. The
        // filled cell tops out at 2 × 0.5 = 1, now within the ray's reach.
        Host.Step();

        Assert.True(World.Raycast(new Vector2(0.75f, 2f), Vector2.Down, 1.2f, -1, out var hit));
        Assert.Equal(1f, hit.Point.y, 4);
    }
}
