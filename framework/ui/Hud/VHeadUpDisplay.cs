using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>
/// A small piece of interface (a label, a marker) that follows a target: after all per-frame
/// steps it moves to the target's screen point (an <see cref="eHudType.Overlay2D"/> canvas) or
/// world position (<see cref="eHudType.World3D"/>), <see cref="OffsetYPos"/> above it. Its canvas
/// fades it by distance through <see cref="SetAlpha"/>.
/// </summary>
public class VHeadUpDisplay : VObject
{
    /// <summary>Kept for callers; templates are found through the manager's prefix.</summary>
    public static string _default_path = "SharedData/GUI/Templates/HUD/";

    /// <summary>Behind the camera a screen display goes this far off to the left.</summary>
    public const float OffScreenX = -10000f;

    [Serialized]
    private eHudBillboardType _billboardType = eHudBillboardType.CameraLook;

    /// <summary>World units above the target's position.</summary>
    [Serialized]
    private float _offsetYPos = 0f;

    private VHeadUpDisplayCanvas? _hudCanvas;
    private Transform? _targetTM;
    private CanvasGroup? _canvas_group;
    private readonly List<Renderer> _renderers = new();

    public eHudBillboardType Billboard_type => _billboardType;

    public float OffsetYPos => _offsetYPos;

    public VHeadUpDisplayCanvas? HudCanvas => _hudCanvas;

    public Transform? TargetTM => _targetTM;

    /// <summary>The type of its canvas; <see cref="eHudType.None"/> before it has one.</summary>
    public eHudType HudType => _hudCanvas is { } canvas ? canvas.HudType : eHudType.None;

    public virtual void Initialize(VHeadUpDisplayCanvas? hud_canvas, Transform? targetTM, Transform? parentTM = null)
    {
        _hudCanvas = hud_canvas;
        _targetTM = targetTM;
        var parent = parentTM ?? hud_canvas?.Transform;
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: true);
        }
        // Posted on the display component itself, not its scene object, as listeners register it so.
        VEventHandler.ExecuteEvent(this, VEvents.OnHeadUpDisplayInitialized);
    }

    /// <summary>Leaves its canvas's list, then destroys its scene object.</summary>
    public override void Destroy()
    {
        _hudCanvas?.RemoveHud(this);
        base.Destroy();
    }

    /// <summary>
    /// Sets the opacity of its group (read by interface graphics) and the colour alpha of the world
    /// renderers below it (which do not read the group), and shows the display only while the
    /// opacity is above 0.
    /// </summary>
    public void SetAlpha(float alpha)
    {
        _canvas_group ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _canvas_group.Alpha = alpha;
        // Renderers may come and go below a display, so they are looked up on each fade.
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var renderer in _renderers)
        {
            renderer.Color = renderer.Color.WithAlpha(alpha);
        }
        SceneObject.SetActive(alpha > 0f);
    }

    protected override void OnLateUpdate()
    {
        if (_targetTM is not { IsAlive: true } target || _hudCanvas is not { IsAlive: true } canvas)
        {
            return;
        }
        var p = target.Position;
        var at = new Vector3(p.x, p.y + _offsetYPos, p.z);
        var camera = canvas.Camera ??= Camera.Main;
        switch (canvas.HudType)
        {
            case eHudType.World3D:
                Transform.Position = at;
                if (camera is null)
                {
                    return;
                }
                if (_billboardType == eHudBillboardType.CameraLook)
                {
                    Transform.Rotation = camera.Transform.Rotation;
                }
                else if (_billboardType == eHudBillboardType.RotationY)
                {
                    Transform.Rotation = Quaternion.Euler(0f, camera.Transform.EulerAngles.y, 0f);
                }
                break;
            case eHudType.Overlay2D:
                if (camera is null)
                {
                    return;
                }
                var s = camera.WorldToScreenPoint(at);
                Transform.Position = new Vector3(s.z < 0f ? OffScreenX : s.x, s.y, s.z);
                Transform.LocalRotation = Quaternion.Identity;
                Transform.LocalScale = Vector3.One;
                break;
        }
    }
}
