using Wordvale.Kit;

namespace Wordvale.Kit.Tests;

/// <summary>
/// The route map on small grids drawn as text ('#' solid, '-' a one-way plank, 'S' where the
/// character stands, 'G' the place to reach), with the kit's movement numbers at the careful
/// margin: what a jump clears and what it does not.
/// </summary>
public sealed class RouteMapTests
{
    public static TheoryData<string, string[], bool> Layouts() => new()
    {
        { "a step two tiles up", ["......", "....G.", "....##", "S...##", "######"], true },
        // The jump is three tiles high: only a pixel-perfect one would make it, so not at the margin.
        { "a step three tiles up", ["......", "....G.", "....##", "....##", "S...##", "######"], false },
        { "a gap two tiles wide", ["........", "S.....G.", "###..###"], true },
        { "a gap five tiles wide", ["...........", "S.........G", "###.....###"], false },
        { "a ceiling over the start stops the climb", ["####..", "....G.", "....##", "S...##", "######"], false },
        { "a plank is jumped through from below", ["......", "......", "..G...", "..--..", "S.....", "######"], true },
        { "down off a ledge into a pit's far side", ["S.....", "##....", "##..G.", "######"], true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Reaches_what_a_careful_jump_reaches(string layout, string[] rows, bool reachable)
    {
        var (map, start, goal) = Map(rows);
        var reached = new bool[map.PlaceCount];

        map.Reach(start, reached);

        Assert.True(reached[goal] == reachable, layout);
    }

    [Fact]
    public void A_route_up_to_a_plank_and_back_down_through_it()
    {
        var (map, start, goal) = Map(["......", "......", "..G...", "..--..", "S.....", "######"]);
        var up = new List<RouteEdge>();
        var down = new List<RouteEdge>();

        Assert.True(map.FindRoute(start, goal, up));
        Assert.True(map.FindRoute(goal, map.PlaceAt(2, 1), down));

        Assert.Contains(up, e => e.Step == RouteStep.Jump);
        Assert.Equal(goal, up[^1].To);
        Assert.Equal(RouteStep.DropThrough, down[0].Step);
        Assert.False(map.FindRoute(start, -1, up));
        Assert.Empty(up);
    }

    private static (RouteMap Map, int Start, int Goal) Map(string[] rows)
    {
        var grid = new RouteGrid(rows[0].Length, rows.Length, Vector2.Zero);
        (int, int) s = default, g = default;
        for (var r = 0; r < rows.Length; r++)
        {
            var y = rows.Length - 1 - r;
            for (var x = 0; x < rows[r].Length; x++)
            {
                switch (rows[r][x])
                {
                    case '#':
                        grid[x, y] = RouteCell.Solid;
                        break;
                    case '-':
                        grid[x, y] = RouteCell.OneWay;
                        break;
                    case 'S':
                        s = (x, y);
                        break;
                    case 'G':
                        g = (x, y);
                        break;
                }
            }
        }
        var map = new RouteMap(grid, RouteMoves.Default.Careful);
        return (map, map.PlaceAt(s.Item1, s.Item2), map.PlaceAt(g.Item1, g.Item2));
    }
}
