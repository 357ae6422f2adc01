namespace Velnix.Wordvale.Tests;

/// <summary>Tests that touch the registry's instance or the engine log share this collection and never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "game statics";
}
