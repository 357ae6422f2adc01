using Wordvale.Kit;

namespace Velnix.Wordvale;

/// <summary>Sits on a platform that the kit moves along its path.</summary>
public class GmMovingPlatform : GmStageObject
{
    private MovingPlatform? _movingPlatform;

    internal MovingPlatform? KitPlatform => _movingPlatform;

    protected override void OnCreate() => _movingPlatform = GetComponent<MovingPlatform>();
}
