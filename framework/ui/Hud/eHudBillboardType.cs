namespace Velnix;

/// <summary>How a display placed in the world turns to the camera.</summary>
public enum eHudBillboardType
{
    /// <summary>Takes the camera's full rotation.</summary>
    CameraLook = 0,

    /// <summary>Turns only about the vertical axis, to the camera's heading.</summary>
    RotationY = 1,
    Max = 2,
}
