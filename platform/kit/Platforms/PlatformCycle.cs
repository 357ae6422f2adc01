namespace Wordvale.Kit;

public enum PlatformCycle
{
    /// <summary>To the last point, then back the same way.</summary>
    PingPong,

    /// <summary>From the last point straight on to the first.</summary>
    Loop,
}
