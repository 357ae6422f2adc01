/*
 * Checks how a MethodBinding, given a target and a method name, chooses among overloads and
 * converts its argument when invoked.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class MethodBindingTests
{
    public enum Kind
    {
        Stage,
        Level,
    }

    public sealed class Overloads : Component
    {
        public List<string> Calls { get; } = [];

        // Declared first: a string must still reach the string overload when there is one.
        public void Open(Kind kind) => Calls.Add("enum " + kind);

        public void Open(string name) => Calls.Add("string " + name);

        public void Only(Kind kind) => Calls.Add("only " + kind);
    }

    [Fact]
    public void An_overload_taking_the_argument_as_it_is_wins_over_one_that_converts_it()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Target").AddComponent<Overloads>();

        new MethodBinding { Target = target, Method = nameof(Overloads.Open), Argument = "Stage" }.Invoke();
        // The number matches neither overload as it is, so it is converted: Stage is 0 and Level
        // is 1.
        new MethodBinding { Target = target, Method = nameof(Overloads.Open), Argument = 1 }.Invoke();
        // With no string overload to prefer, the text is converted to the enum member of that
        // name.
        new MethodBinding { Target = target, Method = nameof(Overloads.Only), Argument = "Level" }.Invoke();

        Assert.Equal(["string Stage", "enum Level", "only Level"], target.Calls);
    }
}
