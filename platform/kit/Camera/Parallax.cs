using Wordvale.Engine;

namespace Wordvale.Kit;

/// <summary>
/// A background layer that moves with the follow camera by a share of its motion, so far scenery
/// seems to pass slowly: 0 keeps it fixed in the world, 1 carries it along with the camera. It
/// moves each time the camera does, so the two never drift a frame apart.
/// </summary>
public sealed class Parallax : Behaviour
{
    private Vector2 _home;
    private FollowCamera? _followed;

    /// <summary>The camera followed; the one in the scene unless set.</summary>
    public FollowCamera? Camera { get; set; }

    /// <summary>Share of the camera's motion taken, per axis.</summary>
    public Vector2 Factor { get; set; } = new(0.5f, 0f);

    protected override void OnCreate() => _home = (Vector2)Transform.Position;

    protected override void OnEnable() => Connect();

    // While a scene file is being placed the camera may not be active yet; the first step looks again.
    protected override void OnStart() => Connect();

    private void Connect()
    {
        if (_followed is not null)
        {
            return;
        }
        _followed = Camera ??= Engine.FindObjectOfType<FollowCamera>();
        if (_followed is not null)
        {
            _followed.Moved += Follow;
            Follow(_followed);
        }
    }

    protected override void OnDisable()
    {
        if (_followed is not null)
        {
            _followed.Moved -= Follow;
            _followed = null;
        }
    }

    private void Follow(FollowCamera camera)
    {
        var c = (Vector2)camera.Transform.Position;
        var p = new Vector2(_home.x + c.x * Factor.x, _home.y + c.y * Factor.y);
        // Whole screen pixels, as the camera keeps, so the layer's pixels do not shimmer.
        if (camera.GetComponent<Wordvale.Engine.Rendering.Camera>() is { PixelsPerUnit: > 0f } view)
        {
            var ppu = view.PixelsPerUnit;
            p = new Vector2(MathF.Round(p.x * ppu) / ppu, MathF.Round(p.y * ppu) / ppu);
        }
        Transform.Position = new Vector3(p.x, p.y, Transform.Position.z);
    }
}
