using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>
/// Owns the display canvases and makes displays from templates by name (the prefix set in the
/// scene, then the name) through the asset manager's default source. At creation it puts an
/// <see cref="eHudType.Overlay2D"/> and a <see cref="eHudType.World3D"/> canvas on the default
/// interface canvas, the screen one first.
/// </summary>
public class VHeadUpDisplayManager : VSingleton<VHeadUpDisplayManager>
{
    private List<VHeadUpDisplayCanvas> _hudCanvas = [];
    private VHeadUpDisplayCanvas? _defaultHudCanvas;

    [Serialized]
    private Canvas? _defaultCanvas;

    [Serialized]
    private Canvas? _damageFontCanvas;

    [Serialized]
    private string _templatePrefix = "";

    // Scenes may set it; nothing reads it.
#pragma warning disable CS0169
    [Serialized]
    private Template? _damageFontTemplate;
#pragma warning restore CS0169

    public IReadOnlyList<VHeadUpDisplayCanvas> HudCanvas => _hudCanvas;

    public VHeadUpDisplayCanvas? DefaultHudCanvas => _defaultHudCanvas;

    public Canvas? DefaultCanvas => _defaultCanvas;

    public Canvas? DamageFontCanvas => _damageFontCanvas;

    protected override void OnCreate()
    {
        if (_defaultCanvas is null)
        {
            var found = Engine.FindObjectsOfType<Canvas>();
            _defaultCanvas = found.Count > 0 ? found[0] : null;
        }
        if (_defaultCanvas is not null)
        {
            var camera = Camera.Main;
            _defaultHudCanvas = MakeHudCanvas(eHudType.Overlay2D, _defaultCanvas, camera);
            MakeHudCanvas(eHudType.World3D, _defaultCanvas, camera);
        }
        _damageFontCanvas ??= _defaultCanvas;
    }

    public VHeadUpDisplayCanvas MakeHudCanvas(eHudType hud_type, Canvas canvas, Camera? camera)
    {
        var hudCanvas = canvas.SceneObject.AddComponent<VHeadUpDisplayCanvas>();
        hudCanvas.Initialize(hud_type, canvas, camera);
        AddHudCanvas(hudCanvas);
        return hudCanvas;
    }

    public bool AddHudCanvas(VHeadUpDisplayCanvas? hud_canvas)
    {
        if (hud_canvas is null)
        {
            return false;
        }
        _hudCanvas.Add(hud_canvas);
        return true;
    }

    public VHeadUpDisplayCanvas? GetHudCanvas(int idx) => idx >= 0 && idx < _hudCanvas.Count ? _hudCanvas[idx] : null;

    public VHeadUpDisplayCanvas? GetHudCanvas(eHudType type)
    {
        foreach (var canvas in _hudCanvas)
        {
            if (canvas.HudType == type)
            {
                return canvas;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes a display from the template <c>prefix + template_name</c>; completes with none when no
    /// such template exists or its root has no display (the object made is removed again), and
    /// fails when no canvas of the type exists.
    /// </summary>
    public async Task<VHeadUpDisplay?> MakeHud(eHudType hud_type, string template_name, Transform? targetTM, Transform? parentTM = null)
    {
        var made = await VAssetManager.InstantiateAsync(_templatePrefix + template_name, Vector3.Zero, Quaternion.Identity, null, caching: false);
        if (made is null)
        {
            return null;
        }
        if (made.GetComponent<VHeadUpDisplay>() is not { } hud)
        {
            // Not a display: nobody holds the object, so it would linger in the scene.
            Engine.Destroy(made);
            return null;
        }
        if (GetHudCanvas(hud_type) is not { } canvas)
        {
            Engine.Destroy(made);
            throw new InvalidOperationException($"No head-up display canvas of type {hud_type} for '{_templatePrefix + template_name}'.");
        }
        hud.Initialize(canvas, targetTM, parentTM);
        canvas.AddHud(hud);
        return hud;
    }
}
