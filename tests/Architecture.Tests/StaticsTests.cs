/*
 * Compares the static fields whose value can change, found by reflection in MutableStatics, with
 * those the reset touches, found by ILFields.Reached as it walks the IL from GmStatics.Reset along
 * the methods Follow accepts. A field the reset does not reach needs a row in
 * docs/architecture.md, which ProcessWide parses into name and reason. NameOf builds the name for
 * both tests, so its format and the document's rows must agree. The second test goes the other way
 * and reports rows whose static is gone.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Velnix.Wordvale;

namespace Wordvale.Architecture.Tests;

/// <summary>
/// Every mutable static of the product assemblies is either put back by the reset that
/// <see cref="GmStatics.Reset"/> runs (so one process can boot the game again: the level checker,
/// benchmarks, tests) or listed, with its reason, in docs/architecture.md as process-wide on purpose.
/// </summary>
public sealed partial class StaticsTests
{
    private static readonly string[] Products = ["Wordvale.Engine", "Wordvale.Kit", "Velnix.Framework", "Wordvale.Game", "Wordvale.Demo", "Wordvale.Desktop"];

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Must stay below Products: static initializers run in textual order, and Products would still
    /// be null above it.
    /// </summary>
    private static readonly Assembly[] Assemblies = Products.Select(Assembly.Load).ToArray();

    /// <summary>Static fields whose value can change: not constant, not read-only, or read-only holding a collection that can.</summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        Assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(Statics))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || IsMutableCollection(f.FieldType)))
            .Where(f => !f.Name.Contains('<') || f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal));

    /// <summary>
    /// Judges the declared type of the field, not the object in it: a Dictionary counts, a field
    /// declared as IReadOnlyList does not.
    /// </summary>
    private static bool IsMutableCollection(Type type) =>
        type.IsGenericType && type.Namespace is "System.Collections.Generic" or "System.Collections.Concurrent"
        && !type.Name.StartsWith("IReadOnly", StringComparison.Ordinal);

    /// <summary>
    /// Gives the name without its namespace, nested types joined by dots and an auto-property under
    /// its own name: the field &lt;Count&gt;k__BackingField of Wordvale.Game.Outer+Inner becomes
    /// "Outer.Inner.Count".
    /// </summary>
    internal static string NameOf(FieldInfo field)
    {
        var type = field.DeclaringType!;
        var typeName = type.FullName![(type.Namespace is { } ns ? ns.Length + 1 : 0)..].Replace('+', '.');
        var backing = BackingField().Match(field.Name);
        return typeName + "." + (backing.Success ? backing.Groups[1].Value : field.Name);
    }

    /// <summary>The reset's walk follows resets, property setters and the statics classes into product code.</summary>
    private static bool Follow(MethodBase method) =>
        Array.IndexOf(Assemblies, method.Module.Assembly) >= 0
        && (method.Name.Contains("Reset", StringComparison.Ordinal) || method.Name.StartsWith("set_", StringComparison.Ordinal)
            || method.DeclaringType?.Name.EndsWith("Statics", StringComparison.Ordinal) == true);

    private static Dictionary<string, string> ProcessWide()
    {
        var docs = File.ReadAllText(Path.Combine(LayerTests.RepositoryRoot(), "docs", "architecture.md"));
        // Without this heading IndexOf returns -1 and the slice throws, so renaming it in the
        // document breaks both tests.
        var section = docs[docs.IndexOf("## Process-wide statics", StringComparison.Ordinal)..];
        // The section runs to the next second-level heading, or to the end of the document when
        // there is none.
        var end = section.IndexOf("\n## ", 3, StringComparison.Ordinal);
        // ToDictionary throws when a name is listed twice.
        return ListedRow().Matches(end < 0 ? section : section[..end])
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value.Trim());
    }

    [Fact]
    public void Every_mutable_static_is_reset_or_listed_as_process_wide_with_its_reason()
    {
        // Reset itself is walked whatever Follow says, as the start of the walk. Both sets compare
        // fields by token and module, so a generic type's field matches even when the reset stores
        // it through a closed type.
        var (stored, loaded) = ILFields.Reached(typeof(GmStatics).GetMethod(nameof(GmStatics.Reset))!, Follow);
        var listed = ProcessWide();
        var missed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var field in MutableStatics())
        {
            // A read-only collection is reset by clearing it, which loads it.
            var reset = stored.Contains(field) || field.IsInitOnly && loaded.Contains(field);
            if (!reset && !listed.ContainsKey(NameOf(field)))
            {
                missed.Add($"{NameOf(field)} ({field.Module.Assembly.GetName().Name})");
            }
        }
        Assert.True(missed.Count == 0,
            "Statics neither reset by GmStatics.Reset (through its assembly's reset) nor listed under \"Process-wide statics\" in docs/architecture.md:\n"
            + string.Join("\n", missed));
        // A reason cell of spaces can still match ListedRow and is trimmed to nothing, so it has
        // to be caught here.
        Assert.All(listed, row => Assert.False(string.IsNullOrWhiteSpace(row.Value), $"{row.Key} is listed without a reason."));
    }

    [Fact]
    public void The_process_wide_list_names_only_statics_that_exist()
    {
        // A static that has become constant or read-only leaves this set too, so its row is
        // reported as stale.
        var names = MutableStatics().Select(NameOf).ToHashSet(StringComparer.Ordinal);
        var stale = ProcessWide().Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "Listed as process-wide but no such mutable static: " + string.Join(", ", stale));
    }

    [GeneratedRegex(@"^<(\w+)>k__BackingField$")]
    private static partial Regex BackingField();

    /// <summary>
    /// The first cell must be in backticks, which keeps a table's plain header and its separator
    /// line out.
    /// </summary>
    [GeneratedRegex(@"^\| `([\w.`]+)` \| ([^|]+) \|", RegexOptions.Multiline)]
    private static partial Regex ListedRow();
}
