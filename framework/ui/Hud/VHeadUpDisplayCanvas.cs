using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>
/// The displays of one kind on one interface canvas. After all per-frame steps it fades them by
/// their distance from its camera: hidden nearer than <see cref="FadeDistance"/>, fading in over
/// the next 2 world units, opaque beyond; a distance of 0 leaves them alone.
/// </summary>
public class VHeadUpDisplayCanvas : Behaviour
{
    /// <summary>World units over which a display fades in beyond the fade distance.</summary>
    public const float FadeSpan = 2f;

    [Serialized]
    private eHudType _hudType;

    [Serialized]
    private Canvas? _canvas;

    [Serialized]
    private Camera? _camera;

    [Serialized]
    private float _fadeDistance = 0f;

    private List<VHeadUpDisplay> _huds = [];

    public eHudType HudType => _hudType;

    public float FadeDistance => _fadeDistance;

    public Canvas? Canvas => _canvas;

    [NotSerialized]
    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    public IReadOnlyList<VHeadUpDisplay> Huds => _huds;

    public void Initialize(eHudType hud_type, Canvas? canvas, Camera? camera)
    {
        _hudType = hud_type;
        _canvas = canvas;
        _camera = camera;
    }

    public VHeadUpDisplay? AddHud(VHeadUpDisplay? hud)
    {
        if (hud is null)
        {
            return null;
        }
        _huds.Add(hud);
        return hud;
    }

    public bool RemoveHud(VHeadUpDisplay? hud)
    {
        if (hud is null)
        {
            return false;
        }
        if (hud.IsAlive)
        {
            Engine.Destroy(hud.SceneObject);
        }
        _huds.Remove(hud);
        return true;
    }

    public void ClearHud()
    {
        foreach (var hud in _huds)
        {
            if (hud.IsAlive)
            {
                Engine.Destroy(hud.SceneObject);
            }
        }
        _huds.Clear();
    }

    public VHeadUpDisplay? GetHud(int idx) => idx >= 0 && idx < _huds.Count ? _huds[idx] : null;

    public void sort_huds()
    {
    }

    protected override void OnLateUpdate()
    {
        if (_canvas is null || _camera is null || !(_fadeDistance > 0f))
        {
            return;
        }
        var c = _camera.Transform.Position;
        // A distance so large that adding the span changes nothing hides everything.
        var noSpan = _fadeDistance + FadeSpan == _fadeDistance;
        for (var i = 0; i < _huds.Count; i++)
        {
            var hud = _huds[i];
            // A display destroyed some other way stays listed until removed; it has nothing to fade.
            if (!hud.IsAlive)
            {
                continue;
            }
            var d = Vector3.Distance(hud.Transform.Position, c);
            var alpha = noSpan ? 0f : FloatMath.Clamp01((d - _fadeDistance) / FadeSpan);
            hud.SetAlpha(alpha);
        }
    }
}
