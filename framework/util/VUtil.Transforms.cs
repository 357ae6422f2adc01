using Wordvale.Engine;

namespace Velnix;

/// <summary>Transform helpers.</summary>
public static partial class VUtil
{
    /// <summary>Local position zero, local rotation identity and, when <paramref name="scale"/>, local scale one.</summary>
    public static void ResetTransform(Transform transform, bool scale = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        if (scale)
        {
            transform.LocalScale = Vector3.One;
        }
    }
}
