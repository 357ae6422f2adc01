using System.Reflection;
using System.Text;
using Wordvale.Engine.Core;

namespace Wordvale.Architecture.Tests;

/// <summary>
/// The whole frame as the product's layers declare it: the slots (engine, kit and any layer above)
/// and, inside the behaviours' passes, the types placed by an execution order. docs/engine.md
/// carries both tables as printed here.
/// </summary>
public sealed class FrameOrderTests
{
    private static readonly string[] Products = ["Wordvale.Engine", "Wordvale.Kit", "Velnix.Framework", "Wordvale.Game", "Wordvale.Demo", "Wordvale.Desktop"];

    private static IReadOnlyList<FrameSlot> DeclaredSlots()
    {
        foreach (var name in Products)
        {
            FrameOrder.DeclareFrom(Assembly.Load(name));
        }
        return FrameOrder.Slots;
    }

    private static IEnumerable<(Type Type, int Order)> OrderedBehaviours() =>
        Products.Select(Assembly.Load)
            .SelectMany(a => a.GetTypes())
            .Select(t => (Type: t, Attribute: t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: false)))
            .Where(x => x.Attribute is not null)
            .Select(x => (x.Type, x.Attribute!.Order))
            .OrderBy(x => x.Order)
            .ThenBy(x => x.Type.Name, StringComparer.Ordinal);

    [Fact]
    public void The_declared_frame_is_this_order()
    {
        // A change here changes every frame of the game: make it on purpose, with docs/engine.md.
        Assert.Equal(
            [
                "Input: InputActions", "Input: KitInput", "Input: KitPause",
                "FixedStep: FixedBehaviours", "FixedStep: Physics", "FixedStep: KitInputClear",
                "Update: Updates", "Update: Routines", "Update: Async", "Update: Tweens", "Update: LateUpdates",
                "Render: RenderLists", "Render: UserInterface", "Render: AudioMix",
                "End: Destroys",
            ],
            DeclaredSlots().Select(s => $"{s.Phase}: {s.Name}"));
        // The per-frame passes of the framework and the game's server client, ahead of the game's behaviours.
        Assert.Equal(
            ["VInputSystem -1300", "VScheduler -1200", "VSoundManager -1100", "NetworkManager -1050", "MovingPlatform -100"],
            OrderedBehaviours().Select(b => $"{b.Type.Name} {b.Order}"));
    }

    [Fact]
    public void The_engine_docs_carry_the_frame_as_declared()
    {
        DeclaredSlots();
        var behaviours = new StringBuilder();
        behaviours.AppendLine("| Order | Behaviour | Assembly |");
        behaviours.AppendLine("| --- | --- | --- |");
        foreach (var (type, order) in OrderedBehaviours())
        {
            behaviours.AppendLine($"| {order} | `{type.Name}` | {type.Assembly.GetName().Name} |");
        }
        var docs = File.ReadAllText(Path.Combine(LayerTests.RepositoryRoot(), "docs", "engine.md")).ReplaceLineEndings("\n");
        foreach (var table in new[] { FrameOrder.Table(), behaviours.ToString() })
        {
            var expected = table.ReplaceLineEndings("\n");
            Assert.True(docs.Contains(expected, StringComparison.Ordinal), "docs/engine.md's frame tables differ from the declared frame; this one should read:\n\n" + expected);
        }
    }
}
