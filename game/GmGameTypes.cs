using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>Makes the kit's, the framework's and the game's components known to the engine's templates and scene files.</summary>
public static class GmGameTypes
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Resources.Types.RegisterAssembly(typeof(Character).Assembly);
        engine.Resources.Types.RegisterAssembly(typeof(VScene).Assembly);
        engine.Resources.Types.RegisterAssembly(typeof(GmRoot).Assembly);
    }
}
