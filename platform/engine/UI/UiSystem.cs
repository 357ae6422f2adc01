using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Rendering;

namespace Wordvale.Engine.UI;

/// <summary>
/// The user interface of one engine: its root canvases, the frame's layout pass and draw list,
/// pointer ray casts and the event system. Made on first use; it plugs its pass into the
/// frame's render phase, after every late callback, so the host draws what the frame left.
/// <para>
/// The pass, per root canvas in sort order: the canvas fits the screen; size fitters run from
/// the leaves up; then one walk down the tree applies canvas groups, lays out each layout
/// group's children before visiting them, updates control colour states and adds the draw
/// commands. Rectangles recompute only when something they depend on changed.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private static long _sequence;

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly UiDrawContext _context;
    private readonly List<UiRaycastHit> _scratchHits = [];
    private Mode _mode;
    private Vector2 _point;
    private List<UiRaycastHit>? _hits;
    private int _drawIndex;

    private UiSystem(GameEngine engine)
    {
        _engine = engine;
        _context = new UiDrawContext(DrawList);
    }

    private enum Mode
    {
        Layout,
        Draw,
        Raycast,
    }

    private struct WalkState
    {
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
        public bool Clipped;
        public Rect Clip;
    }

    /// <summary>The commands of the last frame's pass, for the host to draw.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>The enabled event system, if any.</summary>
    public EventSystem? EventSystem { get; internal set; }

    public int CanvasCount => _canvases.Count;

    internal int FitterCount { get; set; }

    public static UiSystem Of(GameEngine engine)
    {
        var ui = engine.Services.Get<UiSystem>();
        if (ui is null)
        {
            ui = new UiSystem(engine);
            engine.Services.Set(ui);
            engine.AddSystem(FrameSlot.UserInterface, ui.RunFrame);
        }
        return ui;
    }

    internal static ITextMeasurer MeasurerOf(GameEngine engine) =>
        engine.Services.Get<ITextMeasurer>() ?? FixedAdvanceTextMeasurer.Default;

    internal static long NextSequence() => Interlocked.Increment(ref _sequence);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void RunFrame()
    {
        PrepareCanvases();
        DrawList.Clear();
        _context.Measurer = MeasurerOf(_engine);
        _context.Clipped = false;
        _drawIndex = 0;
        WalkAll(Mode.Draw);
    }

    /// <summary>Brings every rectangle up to date without drawing, so reads and ray casts see this frame's layout.</summary>
    public void UpdateLayout()
    {
        PrepareCanvases();
        WalkAll(Mode.Layout);
    }

    /// <summary>
    /// Every ray-cast target under the screen point, front-most first. Graphics under a canvas
    /// group that lets ray casts through, or outside the clip of a mask above them, are skipped.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> results)
    {
        results.Clear();
        PrepareCanvases();
        _point = screenPoint;
        _hits = results;
        _drawIndex = 0;
        try
        {
            WalkAll(Mode.Raycast);
        }
        finally
        {
            _hits = null;
        }
        results.Reverse();
    }

    /// <summary>The front-most ray-cast target under the screen point, or null.</summary>
    public UiRaycastHit? Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _scratchHits);
        var hit = _scratchHits.Count > 0 ? _scratchHits[0] : (UiRaycastHit?)null;
        _scratchHits.Clear();
        return hit;
    }

    private void PrepareCanvases()
    {
        _ordered.Clear();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsAlive && canvas.IsActiveAndEnabled && canvas.Transform is RectTransform && canvas.IsRootCanvas)
            {
                // Stable insertion by sort order keeps equal orders in the order they were enabled.
                var i = _ordered.Count;
                while (i > 0 && Before(canvas, _ordered[i - 1]))
                {
                    i--;
                }
                _ordered.Insert(i, canvas);
            }
        }
        var screen = Screen.Of(_engine);
        foreach (var canvas in _ordered)
        {
            canvas.FitScreen(screen.Width, screen.Height);
            if (FitterCount > 0)
            {
                FitSizes(canvas.Transform);
            }
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence;

    private static void FitSizes(Transform node)
    {
        if (!node.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FitSizes(children[i]);
        }
        var components = node.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter { IsActiveAndEnabled: true } fitter)
            {
                fitter.Fit();
            }
        }
    }

    private void WalkAll(Mode mode)
    {
        _mode = mode;
        var root = new WalkState { Alpha = 1f, Interactable = true, BlocksRaycasts = true };
        foreach (var canvas in _ordered)
        {
            Visit(canvas.Transform, root);
        }
    }

    private void Visit(Transform node, WalkState state)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy || node is not RectTransform)
        {
            return;
        }
        var components = obj.ComponentList;
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    if (group.IgnoreParentGroups)
                    {
                        state.Alpha = group.Alpha;
                        state.Interactable = group.Interactable;
                        state.BlocksRaycasts = group.BlocksRaycasts;
                    }
                    else
                    {
                        state.Alpha *= group.Alpha;
                        state.Interactable &= group.Interactable;
                        state.BlocksRaycasts &= group.BlocksRaycasts;
                    }
                    break;
                case LayoutGroup { IsActiveAndEnabled: true } layout:
                    layout.Arrange();
                    break;
                case ScrollRect { IsActiveAndEnabled: true } scroll:
                    scroll.KeepInBounds();
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }

        if (_mode != Mode.Layout)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { IsActiveAndEnabled: true } selectable)
                {
                    selectable.UpdateVisualState(state.Interactable);
                }
            }
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                {
                    if (_mode == Mode.Draw)
                    {
                        _context.Begin(graphic, state.Alpha);
                        graphic.Populate(_context);
                    }
                    else if (graphic.RaycastTarget && state.BlocksRaycasts && (!state.Clipped || state.Clip.Contains(_point)) && graphic.HitTest(_point))
                    {
                        _hits!.Add(new UiRaycastHit(graphic, _drawIndex));
                    }
                    _drawIndex++;
                }
            }
            if (_mode == Mode.Draw && EventSystem is { ShowsSelection: true } events && ReferenceEquals(events.SelectedObject, obj))
            {
                _context.AddSelectionFrame((RectTransform)node, state.Alpha);
            }
        }

        if (mask is not null)
        {
            var clip = mask.ClipRect();
            var outer = state;
            if (state.Clipped)
            {
                clip = Intersect(clip, state.Clip);
            }
            state.Clipped = true;
            state.Clip = clip;
            if (_mode == Mode.Draw)
            {
                _context.Clipped = true;
                _context.Clip = clip;
                _context.AddClip(UiDrawKind.PushClip, true, clip);
            }
            VisitChildren(node, state);
            if (_mode == Mode.Draw)
            {
                _context.Clipped = outer.Clipped;
                _context.Clip = outer.Clip;
                _context.AddClip(UiDrawKind.PopClip, outer.Clipped, outer.Clip);
            }
            return;
        }
        VisitChildren(node, state);
    }

    private void VisitChildren(Transform node, in WalkState state)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], state);
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.XMin, b.XMin);
        var yMin = MathF.Max(a.YMin, b.YMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.XMax, b.XMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
