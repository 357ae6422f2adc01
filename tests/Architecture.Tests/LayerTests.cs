/*
 * Checks the layering of the product by reflection over the compiled assemblies and, for
 * namespaces, by reading the engine's source files. The folder test asks TypeReferences what each
 * engine type uses, maps both ends to a folder with FolderOf and compares their Rank, the index in
 * EngineFolders; the assembly test compares indexes in ProductLayers in the same way. The order of
 * entries in those two arrays is therefore the rule itself. Tests that can find several offenders
 * gather them first and assert once, so one failing run shows the whole list.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Wordvale.Engine.Core;
using Wordvale.Engine.Hosting;

namespace Wordvale.Architecture.Tests;

public sealed partial class LayerTests
{
    /// <summary>
    /// The engine's folders from the bottom up; each may use only those before it. A new folder
    /// takes its place here (and in the table of docs/engine.md).
    /// </summary>
    private static readonly string[] EngineFolders =
    [
        "Log", "Mathematics", "Application", "Web", "Json", "Async",
        "Core",
        "Input", "Resources", "Templates", "Rendering", "Particles", "Physics", "Audio", "UI", "Tweens",
        "Hosting",
    ];

    /// <summary>The product assemblies from the bottom up: engine ← kit ← framework ← game ← host.</summary>
    private static readonly string[] ProductLayers = ["Wordvale.Engine", "Wordvale.Kit", "Velnix.Framework", "Wordvale.Game", "Wordvale.Demo", "Wordvale.Desktop"];

    [Fact]
    public void Engine_folders_use_only_the_folders_below_them()
    {
        var engine = typeof(GameEngine).Assembly;
        // A set, because many members of one class can make the same reference and nested types
        // are reported under their outer type; such repeats collapse into one line.
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in engine.GetTypes())
        {
            // Types directly in Wordvale.Engine have no folder, so they are not checked here, nor
            // counted when another type uses them.
            if (FolderOf(type) is not { } from)
            {
                continue;
            }
            var rank = Rank(from);
            foreach (var used in TypeReferences.Of(type))
            {
                // Equal ranks pass, since a folder may use itself. Core (6) using Json (4) passes;
                // Json using Core gives 6 > 4 and is listed.
                if (used.Assembly == engine && FolderOf(used) is { } to && Rank(to) > rank)
                {
                    wrong.Add($"{from} uses {to}: {Outer(type).FullName} → {Outer(used).FullName}");
                }
            }
        }
        Assert.True(wrong.Count == 0, "Engine folders referring upward (order: " + string.Join(" < ", EngineFolders) + "):\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Product_assemblies_use_only_the_layers_below_them()
    {
        // Keeps the order of ProductLayers, so index i means the same layer in both arrays.
        var products = ProductLayers.Select(name => Assembly.Load(name)).ToArray();
        var wrong = new List<string>();
        for (var i = 0; i < products.Length; i++)
        {
            foreach (var reference in products[i].GetReferencedAssemblies())
            {
                // IndexOf gives -1 for an assembly outside the list, such as a System one, and -1
                // is never >= i. Wordvale.Kit (1) referring to Wordvale.Game (3) would be listed.
                var layer = Array.IndexOf(ProductLayers, reference.Name);
                if (layer >= i)
                {
                    wrong.Add($"{ProductLayers[i]} refers to {reference.Name}");
                }
            }
        }
        Assert.True(wrong.Count == 0, "Layers referring upward (order: " + string.Join(" ← ", ProductLayers) + "):\n" + string.Join("\n", wrong));
    }

    /// <summary>The host knows no demonstration: it loads the demo assembly by name and opens what that registers.</summary>
    [Fact]
    public void The_host_loads_the_demos_by_name_and_compiles_against_none()
    {
        Assert.DoesNotContain(Assembly.Load("Wordvale.Desktop").GetReferencedAssemblies(), r => r.Name == "Wordvale.Demo");
        // A lazy query: each assertion below runs it again and creates the scene sources anew,
        // through their parameterless constructors.
        var registered = Assembly.Load("Wordvale.Demo").GetCustomAttributes<HostScenesAttribute>()
            .SelectMany(r => ((IHostScenes)Activator.CreateInstance(r.Source)!).Scenes())
            .Select(s => s.Key);
        Assert.Contains("GameDemo", registered);
        Assert.Contains("Screen-Result", registered);
    }

    /// <summary>
    /// The protocol is what the game and the school server share: both may use it, and it uses
    /// nothing of ours, so neither side drags the other in with it.
    /// </summary>
    [Fact]
    public void The_protocol_is_a_leaf_that_the_game_and_the_school_server_share()
    {
        var protocol = Assembly.Load("Wordvale.Protocol");
        // Whatever is not a System assembly, netstandard or mscorlib counts as ours here, so a
        // third-party package in the protocol fails the test too.
        var ours = protocol.GetReferencedAssemblies().Where(r => r.Name is { } n && !n.StartsWith("System", StringComparison.Ordinal) && n != "netstandard" && n != "mscorlib");
        Assert.Empty(ours.Select(r => r.Name));
        // The C# compiler records only references that code really uses, so this shows use and not
        // just a project reference.
        Assert.Contains(Assembly.Load("Wordvale.Game").GetReferencedAssemblies(), r => r.Name == "Wordvale.Protocol");
        Assert.Contains(Assembly.Load("Wordvale.SchoolServer").GetReferencedAssemblies(), r => r.Name == "Wordvale.Protocol");
        Assert.DoesNotContain(Assembly.Load("Wordvale.Game").GetReferencedAssemblies(), r => r.Name == "Wordvale.SchoolServer");
    }

    [Fact]
    public void Each_engine_file_is_in_the_namespace_of_its_folder()
    {
        var root = Path.Combine(RepositoryRoot(), "platform", "engine");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }
            // Empty for a file directly in the engine folder, which then expects plain
            // Wordvale.Engine; UI/Widgets/Button.cs expects Wordvale.Engine.UI.Widgets. Separators
            // are replaced again because GetDirectoryName brings backslashes back on Windows.
            var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
            var expected = "Wordvale.Engine" + (folder.Length == 0 ? "" : "." + folder.Replace('/', '.'));
            // The pattern wants the closing semicolon, so only a file-scoped namespace is read; a
            // file with a block namespace or none is reported as "(none)".
            var declared = NamespaceLine().Match(File.ReadAllText(file)) is { Success: true } m ? m.Groups[1].Value : "(none)";
            if (declared != expected)
            {
                wrong.Add($"{relative}: namespace {declared}, expected {expected}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Every_engine_folder_has_its_place_in_the_order()
    {
        // OfType drops the nulls that FolderOf returns for types without a folder.
        var folders = typeof(GameEngine).Assembly.GetTypes().Select(FolderOf).OfType<string>().Distinct();
        Assert.Empty(folders.Except(EngineFolders));
    }

    [Fact]
    public void References_made_only_inside_method_bodies_are_seen()
    {
        var used = TypeReferences.Of(typeof(BodyOnly));
        Assert.Contains(typeof(Path), used);
        Assert.Contains(typeof(Stack<>), used);
        Assert.Contains(typeof(Uri), used);
    }

    /// <summary>
    /// Its signature mentions only int, so Stack, Uri and Path can be found only by reading the IL
    /// of Run.
    /// </summary>
    private sealed class BodyOnly
    {
        public static int Run()
        {
            // Uri sits inside an array inside a generic argument, so finding it also proves that
            // both are unwrapped.
            _ = new Stack<Uri[]>();
            return Path.GetFileName("a/b").Length;
        }
    }

    /// <summary>
    /// Throws for an unknown folder instead of returning -1, which would rank below every listed
    /// folder and let any use of it pass.
    /// </summary>
    private static int Rank(string folder)
    {
        var rank = Array.IndexOf(EngineFolders, folder);
        return rank >= 0 ? rank : throw new InvalidOperationException($"The engine folder {folder} has no place in the folder order.");
    }

    /// <summary>The engine folder of a type (Wordvale.Engine.Templates.X → "Templates"), or null for the compiler's own types.</summary>
    private static string? FolderOf(Type type)
    {
        var ns = Outer(type).Namespace;
        if (ns is null || !ns.StartsWith("Wordvale.Engine.", StringComparison.Ordinal))
        {
            return null;
        }
        // Only the first segment after the prefix counts: Wordvale.Engine.UI.Widgets belongs to
        // "UI".
        var rest = ns["Wordvale.Engine.".Length..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Climbs to the outermost type, so closures and state machines, which the compiler nests, are
    /// charged to the class whose code made them.
    /// </summary>
    private static Type Outer(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }
        return type;
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the solution file, so it works
    /// for any build output inside the repository. StaticsTests uses it too, to find the docs.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Wordvale.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (with Wordvale.slnx) is not above the test's folder.");
    }

    /// <summary>
    /// Multiline lets ^ match at the start of each line, so the namespace is found below the
    /// usings.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
