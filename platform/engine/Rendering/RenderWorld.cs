using Wordvale.Engine.Core;

namespace Wordvale.Engine.Rendering;

/// <summary>
/// The engine's world-rendering state: the enabled cameras and renderers, the sorting layers,
/// and each camera's draw list, rebuilt at the frame's render step. Hosts read the lists after
/// the frame and draw them; nothing here knows how pixels are made.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _ordered = [];
    private Renderer?[] _renderers = new Renderer?[256];
    private int _count;
    private long _nextSequence;
    private long _nextCameraOrder;
    private bool _orderDirty;

    private RenderWorld(GameEngine engine)
    {
        engine.AddSystem(FrameSlot.RenderLists, BuildDrawLists);
    }

    /// <summary>The engine's render world, made (and plugged into the frame) on first use.</summary>
    public static RenderWorld Of(GameEngine engine) =>
        engine.Services.GetOrAdd(engine, static e => new RenderWorld(e));

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>Enabled renderers on active objects.</summary>
    public int RendererCount => _count;

    /// <summary>Enabled cameras in drawing order: ascending depth, then the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_orderDirty)
            {
                _ordered.Clear();
                _ordered.AddRange(_cameras);
                _ordered.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
                _orderDirty = false;
            }
            return _ordered;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }
            var cameras = Cameras;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            camera.RegistrationOrder = _nextCameraOrder++;
            _cameras.Add(camera);
            _orderDirty = true;
        }
    }

    internal void CameraOrderChanged() => _orderDirty = true;

    internal void Remove(Camera camera)
    {
        if (_cameras.Remove(camera))
        {
            camera.DrawList.Reset();
            _orderDirty = true;
        }
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.Slot >= 0)
        {
            return;
        }
        if (_count == _renderers.Length)
        {
            Array.Resize(ref _renderers, _count * 2);
        }
        renderer.Slot = _count;
        renderer.Sequence = _nextSequence++;
        _renderers[_count++] = renderer;
    }

    internal void Remove(Renderer renderer)
    {
        var slot = renderer.Slot;
        if (slot < 0)
        {
            return;
        }
        // Swap with the last: order in this array does not matter, the sort decides.
        var last = _renderers[--_count]!;
        _renderers[slot] = last;
        last.Slot = slot;
        _renderers[_count] = null;
        renderer.Slot = -1;
        // Destroys and disables after the render step must not leave the host a renderer to draw.
        foreach (var camera in _cameras)
        {
            camera.DrawList.RemoveAll(renderer);
        }
    }

    /// <summary>Fills every enabled camera's draw list with what it sees, sorted back to front.</summary>
    public void BuildDrawLists()
    {
        foreach (var camera in _cameras)
        {
            Build(camera);
        }
    }

    private void Build(Camera camera)
    {
        var list = camera.DrawList;
        var previous = list.Count;
        list.Clear();
        var view = camera.ViewBounds;
        var toCamera = camera.WorldToCameraMatrix;
        var mask = camera.CullingMask;
        for (var i = 0; i < _count; i++)
        {
            var r = _renderers[i]!;
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0 || !r.TryGetWorldBounds(out var bounds) || !bounds.Overlaps(view))
            {
                continue;
            }
            var world = r.Transform.LocalToWorldMatrix;
            // Depth of the object's origin: the camera-space z of its world position.
            var depth = toCamera.m20 * world.m03 + toCamera.m21 * world.m13 + toCamera.m22 * world.m23 + toCamera.m23;
            list.Add(new DrawItem(r, SortingLayers.RankOf(r), r.SortingOrder, depth, r.BatchKey, r.Sequence));
        }
        list.Finish(previous);
    }
}
