using Wordvale.Engine;
using Wordvale.Engine.UI;

namespace Velnix;

/// <summary>
/// Screen ray casts, particles and sprite animation, user-interface rectangles and controls,
/// sprites, bounds and world text. In our 2D world a ray through a screen point meets the
/// colliders that contain the point under it; meshes do not exist (see docs/framework-util.md).
/// </summary>
public static partial class VUtil
{
    private const float ScreenRayReach = 99999f;
    private const float MaskedScreenRayReach = 9999f;
    private const float PointProbe = 1e-4f;

    /// <summary>The ground: the plane y = 0.</summary>
    public static readonly (Vector3 Normal, float Distance) g_GroundPlane = (Vector3.Up, 0f);

    public static bool RaycastScreen(Camera camera, Vector3 scnPos, out RaycastHit2D hit, string layerName)
    {
        var hits = RaycastAllScreen(camera, scnPos, layerName);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    /// <summary>Every collider under the screen point on the named layer (all layers for ""), nearest first.</summary>
    public static List<RaycastHit2D> RaycastAllScreen(Camera camera, Vector3 scnPos, string layerName)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var mask = string.IsNullOrEmpty(layerName) ? ~0 : LayerMaskOf(camera.Engine, layerName);
        return ScreenHits(camera, scnPos, mask, ScreenRayReach);
    }

    public static bool RaycastScreen(Vector3 scnPos, out RaycastHit2D hit, string layerName)
    {
        if (Camera.Main is not { } camera)
        {
            hit = default;
            return false;
        }

        return RaycastScreen(camera, scnPos, out hit, layerName);
    }

    /// <summary>Through the main camera with a layer mask, reaching 9999 units (not 99999).</summary>
    public static bool RaycastScreen(Vector3 scnPos, out RaycastHit2D hit, int layerMask)
    {
        var hits = RaycastScreenAll(scnPos, layerMask);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    public static List<RaycastHit2D> RaycastScreenAll(Vector3 scnPos, int layerMask) =>
        Camera.Main is { } camera ? ScreenHits(camera, scnPos, layerMask, MaskedScreenRayReach) : [];

    /// <summary>Where the ray through the screen point meets the ground plane in front of the camera; (0, 0, 0) and false when it does not.</summary>
    public static bool RaycastGround(Camera camera, Vector3 scnPos, out Vector3 hit)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ray = camera.ScreenPointToRay(new Vector2(scnPos.x, scnPos.y));
        var along = Vector3.Dot(ray.Direction, g_GroundPlane.Normal);
        var height = Vector3.Dot(ray.Origin, g_GroundPlane.Normal) - g_GroundPlane.Distance;
        if (MathF.Abs(along) > 1e-6f)
        {
            var t = -height / along;
            if (t >= 0f)
            {
                hit = ray.Origin + ray.Direction * t;
                return true;
            }
        }
        else if (height == 0f)
        {
            hit = ray.Origin;
            return true;
        }

        hit = Vector3.Zero;
        return false;
    }

    /// <summary>With <paramref name="active"/> activates <paramref name="go"/> if needed; every emitter on it and below plays or pauses. It never deactivates <paramref name="go"/>.</summary>
    public static void SetParticlesActive(SceneObject go, bool active)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (active && !go.ActiveSelf)
        {
            go.SetActive(true);
        }

        foreach (var emitter in go.GetComponentsInChildren<ParticleEmitter2D>(includeInactive: true))
        {
            if (active)
            {
                emitter.Play();
            }
            else
            {
                emitter.Pause();
            }
        }
    }

    /// <summary>Plays the clip <paramref name="name"/> from the normalised time (0 start, 1 end).</summary>
    public static void SetAnimationTime(SpriteAnimator animator, string name, float normalTime)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.Play(name, restart: true);
        if (animator.CurrentClip is { Length: > 0f } clip)
        {
            animator.Advance(Math.Clamp(normalTime, 0f, 1f) * clip.Length);
        }
    }

    public static void SetAnimationTime(SpriteAnimator animator, float normalTime) =>
        SetAnimationTime(animator, GetCurrentAnimationName(animator), normalTime);

    public static string GetCurrentAnimationName(SpriteAnimator animator) => animator.CurrentClip?.Name ?? "";

    /// <summary>Seconds of the clip playing; 0 when none plays.</summary>
    public static float GetAnimationDuration(SpriteAnimator animator) =>
        animator.IsPlaying && animator.CurrentClip is { } clip ? clip.Length : 0f;

    public static float GetAnimationNormalTime(SpriteAnimator animator) =>
        animator.CurrentClip is { Length: > 0f } clip ? animator.ClipTime / clip.Length : 0f;

    public static float GetAnimationTime(SpriteAnimator animator)
    {
        var duration = GetAnimationDuration(animator);
        return duration == 0f ? 0f : duration * GetAnimationNormalTime(animator);
    }

    /// <summary>The object's rectangle transform. Only objects made as interface objects have one; others are an error that says so.</summary>
    public static RectTransform GetRectTransform(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.RectTransform
            ?? throw new InvalidOperationException($"'{sceneObject.Name}' has no rectangle transform: make it as an interface object (SceneObject.CreateUI or NewRectTransform).");
    }

    /// <summary>A new interface object under <paramref name="parent"/>, stretched over it.</summary>
    public static RectTransform NewRectTransform(string name, Transform parent)
    {
        var obj = SceneObject.CreateUI(name);
        obj.Transform.SetParent(parent, worldPositionStays: true);
        return StretchRectTransform(obj.RectTransform!);
    }

    public static RectTransform StretchRectTransform(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.LocalScale = Vector3.One;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Rect RectTransformToScreenSpace(RectTransform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var position = transform.Position;
        var scale = transform.LossyScale;
        var screen = Screen.Of(transform.Engine);
        return new Rect(position.x, screen.Height - position.y, transform.Rect.width * scale.x, transform.Rect.height * scale.y);
    }

    /// <summary>A button with <paramref name="bgSprite"/> behind a centred label, placed under <paramref name="parentRT"/>.</summary>
    public static SceneObject MakeDefaultButton(Sprite? bgSprite, RectTransform parentRT)
    {
        var button = MakeControl("Button", bgSprite, parentRT, new Vector2(160f, 30f));
        button.AddComponent<Button>();
        AddLabel(button, "Text", "Button", TextAlignment.MiddleCenter);
        return button;
    }

    public static SceneObject MakeDefaultPanel(Sprite? bgSprite, RectTransform parentRT)
    {
        var panel = MakeControl("Panel", bgSprite, parentRT, Vector2.Zero);
        StretchRectTransform(panel.RectTransform!);
        return panel;
    }

    /// <summary>A text input field with <paramref name="bgSprite"/> behind it; its first child is the text it shows.</summary>
    public static SceneObject MakeDefaultInputField(Sprite? bgSprite, RectTransform parentRT)
    {
        var field = MakeControl("InputField", bgSprite, parentRT, new Vector2(160f, 30f));
        var input = field.AddComponent<InputField>();
        input.TextComponent = AddLabel(field, "Text", "", TextAlignment.MiddleLeft);
        return field;
    }

    /// <summary>The screen point in the canvas rectangle's local space (interface world space is the screen).</summary>
    public static bool ScreenToCanvasPosition(Canvas canvas, Vector2 scn_pos, out Vector2 canvas_pos)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        canvas_pos = canvas.RectTransform.ScreenToLocal(scn_pos);
        return true;
    }

    public static bool ScreenToRectTransform(RectTransform rectTM, Vector2 scn_pos, out Vector2 canvas_pos)
    {
        ArgumentNullException.ThrowIfNull(rectTM);
        if (rectTM.ContainsScreenPoint(scn_pos))
        {
            canvas_pos = rectTM.ScreenToLocal(scn_pos);
            return true;
        }

        canvas_pos = Vector2.Zero;
        return false;
    }

    /// <summary>The mouse across <paramref name="popup_rect"/>: 0..1 from its lower left to its upper right.</summary>
    public static Vector2 GetCanvasMouseUnitPos(Canvas canvas, RectTransform popup_rect)
    {
        ArgumentNullException.ThrowIfNull(popup_rect);
        var pointer = popup_rect.Engine.Services.Get<InputService>()?.Pointer.Position ?? Vector2.Zero;
        var local = popup_rect.ScreenToLocal(pointer);
        var rect = popup_rect.Rect;
        return new Vector2(local.x / rect.width, local.y / rect.height) + popup_rect.Pivot;
    }

    public static bool WorldToCanvasPosition(Canvas canvas, Vector3 worldPos, out Vector2 canvasPos, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera == null)
        {
            canvasPos = Vector2.Zero;
            return false;
        }

        var screen = camera.WorldToScreenPoint(worldPos);
        return ScreenToCanvasPosition(canvas, new Vector2(screen.x, screen.y), out canvasPos);
    }

    public static bool IsPointerOverUIObject(Vector2 touchPos) => EventSystem.Current?.IsPointerOverUIObject(touchPos) ?? false;

    public static bool IsPointerOverUI() => EventSystem.Current?.IsPointerOverUI ?? false;

    public static bool IsAnyInputFieldFocus() => EventSystem.Current?.SelectedObject?.GetComponent<InputField>() != null;

    public static float MouseScroll => GameEngine.CurrentOrNull?.Services.Get<InputService>()?.Pointer.Scroll.y ?? 0f;

    /// <summary>A sprite renderer showing the sprite at <paramref name="texName"/> (none shown when it is missing).</summary>
    public static SpriteRenderer AttachSpriteRenderer(SceneObject sceneObject, string texName)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var renderer = sceneObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = VAssetManager.Load<Sprite>(texName);
        return renderer;
    }

    public static SpriteRenderer NewSpriteRenderer(string goName, string texName) => AttachSpriteRenderer(new SceneObject(goName), texName);

    /// <summary>Not supported: the engine draws sprites, not meshes.</summary>
    public static object CreateQuadMesh(float width, float height) =>
        throw new NotSupportedException("VUtil.CreateQuadMesh: the engine has no meshes; draw a sprite (NewSpriteRenderer) instead.");

    /// <summary>Not supported: the engine draws sprites, not meshes.</summary>
    public static SceneObject CreateQuad(string name, float width, float height, object? material = null) =>
        throw new NotSupportedException("VUtil.CreateQuad: the engine has no meshes; draw a sprite (NewSpriteRenderer) instead.");

    /// <summary>The box around every renderer on <paramref name="model"/> and below it, grown from the origin (so it holds the origin).</summary>
    public static Bounds FindBoundingBox(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
        {
            if (renderer.TryGetWorldBounds(out var rect))
            {
                box.Encapsulate(Bounds.FromRect(rect));
            }
        }

        return box;
    }

    public static SceneObject MakeBoundingBoxLine(SceneObject model) => MakeBoundingBoxLine(FindBoundingBox(model), null);

    /// <summary>An object "BoundingBox" under <paramref name="parentTM"/> whose four thin sprites outline the box's rectangle.</summary>
    public static SceneObject MakeBoundingBoxLine(Bounds bound, Transform? parentTM)
    {
        var outline = CreateSceneObject("BoundingBox", parentTM, false);
        outline.Transform.Position = Vector3.Zero;
        var min = bound.Min;
        var max = bound.Max;
        var thickness = MathF.Max(0.02f, MathF.Max(bound.Size.x, bound.Size.y) * 0.01f);
        AddEdge(outline, "Bottom", new Vector3(bound.Center.x, min.y, 0f), new Vector2(bound.Size.x + thickness, thickness));
        AddEdge(outline, "Top", new Vector3(bound.Center.x, max.y, 0f), new Vector2(bound.Size.x + thickness, thickness));
        AddEdge(outline, "Left", new Vector3(min.x, bound.Center.y, 0f), new Vector2(thickness, bound.Size.y + thickness));
        AddEdge(outline, "Right", new Vector3(max.x, bound.Center.y, 0f), new Vector2(thickness, bound.Size.y + thickness));
        return outline;
    }

    /// <summary>The eight corners, minimum first and maximum last (x slowest, z fastest); about the origin unless <paramref name="includePosition"/>.</summary>
    public static List<Vector3> GetCorners(Bounds obj, bool includePosition = true)
    {
        var basePoint = includePosition ? obj.Center : Vector3.Zero;
        var e = obj.Extents;
        var corners = new List<Vector3>(8);
        for (var i = -1; i <= 1; i += 2)
        {
            for (var j = -1; j <= 1; j += 2)
            {
                for (var k = -1; k <= 1; k += 2)
                {
                    corners.Add(basePoint + new Vector3(e.x * i, e.y * j, e.z * k));
                }
            }
        }

        return corners;
    }

    public static Bounds TransformBounds(Transform self, Bounds bounds) => MapBounds(self.LocalToWorldMatrix, bounds);

    public static Bounds InverseTransformBounds(Transform self, Bounds bounds) => MapBounds(self.WorldToLocalMatrix, bounds);

    /// <summary>World text (the engine's 3D text) named "Text Mesh" at <paramref name="position"/>.</summary>
    public static WorldText MakeTextMesh(string text, Vector3 position, Color color)
    {
        var obj = new SceneObject("Text Mesh");
        obj.Transform.Position = position;
        var words = obj.AddComponent<WorldText>();
        words.Text = text;
        words.Color = color;
        return words;
    }

    private static Bounds MapBounds(Matrix4x4 matrix, Bounds bounds)
    {
        var result = new Bounds(matrix.MultiplyPoint3x4(bounds.Center), Vector3.Zero);
        foreach (var corner in GetCorners(bounds))
        {
            result.Encapsulate(matrix.MultiplyPoint3x4(corner));
        }

        return result;
    }

    private static List<RaycastHit2D> ScreenHits(Camera camera, Vector3 scnPos, int layerMask, float reach)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(scnPos.x, scnPos.y, 0f));
        var point = new Vector2(world.x, world.y);
        var colliders = new List<Collider2D>();
        PhysicsWorld2D.Of(camera.Engine).OverlapBox(point, new Vector2(PointProbe, PointProbe), 0f, layerMask, colliders);
        var cameraZ = camera.Transform.Position.z;
        return colliders
            .Select(c => new RaycastHit2D(c, point, Vector2.Zero, MathF.Abs(c.Transform.Position.z - cameraZ), 0f))
            .Where(h => h.Distance <= reach)
            .OrderBy(h => h.Distance)
            .ToList();
    }

    private static int LayerMaskOf(GameEngine engine, string layerName)
    {
        var layer = LayerNames.Of(engine).NameToLayer(layerName);
        return layer < 0 ? 0 : 1 << layer;
    }

    private static SceneObject MakeControl(string name, Sprite? bgSprite, RectTransform parentRT, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parentRT);
        var control = SceneObject.CreateUI(name);
        control.Transform.SetParent(parentRT, worldPositionStays: false);
        control.RectTransform!.SizeDelta = size;
        var image = control.AddComponent<Image>();
        image.Sprite = bgSprite;
        image.Type = bgSprite == null ? ImageType.Simple : ImageType.Sliced;
        return control;
    }

    private static Text AddLabel(SceneObject owner, string name, string value, TextAlignment alignment)
    {
        var label = SceneObject.CreateUI(name);
        label.Transform.SetParent(owner.Transform, worldPositionStays: false);
        StretchRectTransform(label.RectTransform!);
        var text = label.AddComponent<Text>();
        text.Value = value;
        text.Alignment = alignment;
        text.Color = new Color(0.2f, 0.2f, 0.2f);
        text.RaycastTarget = false;
        return text;
    }

    private static Texture? s_lineTexture;

    private static void AddEdge(SceneObject outline, string name, Vector3 center, Vector2 size)
    {
        // One white pixel, stretched.
        s_lineTexture ??= Texture.Solid(1, 1, new Color32(255, 255, 255, 255));
        var edge = CreateSceneObject(name, outline.Transform);
        edge.Transform.Position = center;
        edge.Transform.LocalScale = new Vector3(size.x, size.y, 1f);
        edge.AddComponent<SpriteRenderer>().Sprite = new Sprite(s_lineTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
    }
}
