/*
 * Runs NamingRules over the product assemblies and compares the result with the list in FixedNames
 * in both directions: a broken name must be listed, and a listed name must still be broken.
 */
using System.Reflection;

namespace Wordvale.Architecture.Tests;

public sealed class NamingTests
{
    private static readonly string[] Products = ["Wordvale.Engine", "Wordvale.Kit", "Velnix.Framework", "Wordvale.Game", "Wordvale.Demo", "Wordvale.Desktop", "Wordvale.Tools"];

    [Fact]
    public void Product_names_follow_the_rules_or_are_listed_as_fixed_by_the_design()
    {
        var fixedNames = FixedNames.Load();
        var broken = Products.SelectMany(p => NamingRules.Broken(Assembly.Load(p))).Distinct().ToList();

        var unlisted = broken.Where(b => !fixedNames.Contains(b)).Order(StringComparer.Ordinal).ToList();
        // Catches entries left behind by a rename, which would otherwise excuse the same name if
        // it came back.
        var stale = fixedNames.Except(broken).Order(StringComparer.Ordinal).ToList();

        Assert.True(unlisted.Count == 0, "Names breaking the naming rules (rename them, or list a name the design fixes in " + FixedNames.File + "):\n" + string.Join("\n", unlisted));
        Assert.True(stale.Count == 0, "Listed in " + FixedNames.File + " but no longer breaking a rule (remove them):\n" + string.Join("\n", stale));
    }
}
