namespace Velnix;

/// <summary>When a framework object drops an event registration by itself.</summary>
public enum eEntityEventAutoRemove
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}
