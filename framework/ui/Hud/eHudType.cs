namespace Velnix;

/// <summary>Where a head-up display is placed: in screen pixels or in the world.</summary>
public enum eHudType
{
    Overlay2D = 0,
    World3D = 1,
    Max = 2,
    None = 3,
}
