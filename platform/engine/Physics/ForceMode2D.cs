namespace Wordvale.Engine.Physics;

public enum ForceMode2D
{
    /// <summary>A continuous force (newtons): it acts during the next fixed step only, so apply it in every step it should last.</summary>
    Force,

    /// <summary>An instant change of momentum (newton-seconds).</summary>
    Impulse,
}
