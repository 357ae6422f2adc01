namespace Velnix;

/// <summary>Turns its object about its own forward axis, for spinners on loading screens.</summary>
public class VRotateUI : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 10f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.Euler(0f, 0f, Speed * Engine.Time.DeltaTime);
}
