using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along its object's forward (+z by default). It shows
/// <see cref="OrthographicSize"/> world units above and below its centre; the width follows the
/// aspect of its pixel rectangle. Screen points are pixels with the origin at the bottom-left of
/// the screen; their z is the distance in front of the camera's plane. Viewport points are 0..1
/// across the camera's own rectangle.
/// </summary>
/// <remarks>
/// Drawing ignores depth except for ordering: a 2D world in front of or behind the camera's plane
/// is drawn alike, which spares the usual "camera at z = 0 sees nothing" trap. Culling assumes the
/// camera only turns about z.
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;
    private float _depth;
    private RenderWorld? _world;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The orthographic size must be a positive number.");
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Fill the camera's rectangle with <see cref="BackgroundColor"/> before drawing; off for overlay cameras.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Cameras draw in ascending depth, so a higher depth draws on top.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (value != _depth)
            {
                _depth = value;
                _world?.CameraOrderChanged();
            }
        }
    }

    /// <summary>The part of the screen this camera draws into, as fractions (0..1) from the bottom-left.</summary>
    public Rect Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>What this camera draws this frame, sorted; filled at the frame's render step.</summary>
    public DrawList DrawList { get; } = new();

    internal long RegistrationOrder;

    /// <summary>The engine's main camera: the first enabled one tagged "MainCamera", else the lowest in depth.</summary>
    public static Camera? Main => GameEngine.CurrentOrNull is { } engine ? RenderWorld.Of(engine).MainCamera : null;

    /// <summary>The camera's rectangle in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = Screen.Of(Engine);
            var v = Viewport;
            var x0 = FloatMath.Clamp01(v.x) * screen.Width;
            var y0 = FloatMath.Clamp01(v.y) * screen.Height;
            var x1 = FloatMath.Clamp01(v.x + v.width) * screen.Width;
            var y1 = FloatMath.Clamp01(v.y + v.height) * screen.Height;
            return Rect.MinMaxRect(x0, y0, MathF.Max(x1, x0 + 1f), MathF.Max(y1, y0 + 1f));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.width);

    public int PixelHeight => (int)MathF.Round(PixelRect.height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.width / r.height;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelRect.height / (2f * _orthographicSize);

    /// <summary>World to camera space: x right, y up, z forward; the object's scale does not count.</summary>
    public Matrix4x4 WorldToCameraMatrix => CameraToWorldMatrix.Inverse;

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.TRS(Transform.Position, Transform.Rotation, Vector3.One);

    /// <summary>World to screen pixels (x, y from the bottom-left) with the depth in front of the camera as z.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var r = PixelRect;
            var ppu = r.height / (2f * _orthographicSize);
            var toPixels = new Matrix4x4(
                ppu, 0f, 0f, r.x + r.width * 0.5f,
                0f, ppu, 0f, r.y + r.height * 0.5f,
                0f, 0f, 1f, 0f,
                0f, 0f, 0f, 1f);
            return toPixels * WorldToCameraMatrix;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraMatrix.MultiplyPoint3x4(world);
        var halfHeight = _orthographicSize;
        var halfWidth = halfHeight * Aspect;
        return new Vector3(c.x / (2f * halfWidth) + 0.5f, c.y / (2f * halfHeight) + 0.5f, c.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var halfHeight = _orthographicSize;
        var halfWidth = halfHeight * Aspect;
        var c = new Vector3((viewport.x - 0.5f) * 2f * halfWidth, (viewport.y - 0.5f) * 2f * halfHeight, viewport.z);
        return CameraToWorldMatrix.MultiplyPoint3x4(c);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.x + viewport.x * r.width, r.y + viewport.y * r.height, viewport.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.x - r.x) / r.width, (screen.y - r.y) / r.height, screen.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at the screen position, <paramref name="screen"/>.z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A ray from the camera's plane through the screen position, along the camera's forward.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f)), Transform.Forward);

    public Ray ViewportPointToRay(Vector2 viewport) => new(ViewportToWorldPoint(new Vector3(viewport.x, viewport.y, 0f)), Transform.Forward);

    /// <summary>The world rectangle (in x and y) that this camera sees.</summary>
    public Rect ViewBounds
    {
        get
        {
            var toWorld = CameraToWorldMatrix;
            var halfHeight = _orthographicSize;
            var halfWidth = halfHeight * Aspect;
            return RenderMath.TransformBounds(toWorld, Rect.MinMaxRect(-halfWidth, -halfHeight, halfWidth, halfHeight));
        }
    }

    /// <summary>True when a world point falls inside this camera's rectangle.</summary>
    public bool Sees(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.x is >= 0f and <= 1f && v.y is >= 0f and <= 1f;
    }

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(Engine);
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }
}
