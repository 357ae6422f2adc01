using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// Follows a target after the frame's movement: the target may move inside a dead zone without
/// moving the camera; outside it the camera eases towards it (exponential smoothing) with a
/// look-ahead in the target's facing direction, stays within the level bounds and lands on whole
/// pixels so sprites do not shimmer.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private Camera? _camera;
    private Vector2 _focus;
    private bool _placed;

    public Transform? Target { get; set; }

    /// <summary>Width and height of the box around the camera's focus in which the target moves freely.</summary>
    public Vector2 DeadZone { get; set; } = new(2.5f, 2f);

    public float LookAhead { get; set; } = 2f;

    /// <summary>Height of the focus above the target's origin (its feet).</summary>
    public float VerticalOffset { get; set; } = 1f;

    /// <summary>How fast the camera closes the gap, per second; 0 follows at once.</summary>
    public float Smoothing { get; set; } = 6f;

    /// <summary>The area the view may show; the view is centred on an axis where the level is smaller.</summary>
    public Rect? LevelBounds { get; set; }

    public bool SnapToPixels { get; set; } = true;

    /// <summary>Half the view's size in world units, from the camera on the object (or a default).</summary>
    public Vector2 HalfView
    {
        get
        {
            _camera ??= GetComponent<Camera>();
            return _camera is { } c ? new Vector2(c.OrthographicSize * c.Aspect, c.OrthographicSize) : new Vector2(8.9f, 5f);
        }
    }

    /// <summary>Jumps to the target at once, as after a spawn or a respawn.</summary>
    public void SnapToTarget()
    {
        if (Target is null)
        {
            return;
        }
        _focus = Desired(TargetPoint());
        _placed = true;
        Apply(_focus);
    }

    protected override void OnCreate() => _camera = GetComponent<Camera>();

    protected override void OnLateUpdate()
    {
        if (Target is null || !Target.IsAlive)
        {
            return;
        }
        if (!_placed)
        {
            SnapToTarget();
            return;
        }
        var goal = Desired(TargetPoint());
        var dt = Time.DeltaTime;
        var k = Smoothing <= 0f ? 1f : 1f - MathF.Exp(-Smoothing * dt);
        _focus += (goal - _focus) * k;
        Apply(_focus);
    }

    private Vector2 TargetPoint()
    {
        var p = (Vector2)Target!.Position;
        var facing = Target.SceneObject.GetComponent<Character>()?.FacingSign ?? 0f;
        return new Vector2(p.x + facing * LookAhead, p.y + VerticalOffset);
    }

    // The nearest focus that keeps the point inside the dead zone.
    private Vector2 Desired(Vector2 point)
    {
        var half = DeadZone * 0.5f;
        var f = _placed ? _focus : point;
        f.x = FloatMath.Clamp(f.x, point.x - half.x, point.x + half.x);
        f.y = FloatMath.Clamp(f.y, point.y - half.y, point.y + half.y);
        return f;
    }

    private void Apply(Vector2 focus)
    {
        var p = focus;
        if (LevelBounds is { } bounds)
        {
            var half = HalfView;
            p.x = bounds.width <= 2f * half.x ? bounds.Center.x : FloatMath.Clamp(p.x, bounds.XMin + half.x, bounds.XMax - half.x);
            p.y = bounds.height <= 2f * half.y ? bounds.Center.y : FloatMath.Clamp(p.y, bounds.YMin + half.y, bounds.YMax - half.y);
        }
        if (SnapToPixels && _camera is { } c)
        {
            var ppu = c.PixelsPerUnit;
            p = new Vector2(MathF.Round(p.x * ppu) / ppu, MathF.Round(p.y * ppu) / ppu);
        }
        Transform.Position = new Vector3(p.x, p.y, Transform.Position.z);
    }
}
