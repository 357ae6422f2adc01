/*
 * Covers the object tree: sibling order, path lookup, reparenting, component searches and scene
 * membership. Each test builds a small hierarchy on a headless host, moves or deactivates parts of
 * it, and checks both the structure and what the engine-wide searches return. Most need no
 * stepping, because tree changes take effect inside the call.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class TreeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joins the direct children in sibling order, so one string comparison checks both membership
    /// and order.
    /// </summary>
    private static string Names(Transform t) => string.Join(",", t.Children.Select(c => c.SceneObject.Name));

    [Fact]
    public void Sibling_order_follows_moves_and_paths_find_children_including_inactive_ones()
    {
        var level = new SceneObject("Level");
        var enemies = SceneObject.Create("Enemies", level.Transform);
        var a = SceneObject.Create("A", enemies.Transform);
        var b = SceneObject.Create("B", enemies.Transform);
        var c = SceneObject.Create("C", enemies.Transform);
        Assert.Equal("A,B,C", Names(enemies.Transform));

        a.Transform.SetAsLastSibling();
        Assert.Equal("B,C,A", Names(enemies.Transform));
        c.Transform.SetSiblingIndex(0);
        Assert.Equal("C,B,A", Names(enemies.Transform));
        // An index past the end is clamped to the last place instead of being refused.
        b.Transform.SetSiblingIndex(99);
        Assert.Equal("C,A,B", Names(enemies.Transform));
        Assert.Equal(1, a.Transform.GetSiblingIndex());

        b.SetActive(false);
        // Lookup by path below a known object finds inactive children, unlike the engine-wide
        // FindObject further down.
        Assert.Same(b, level.Find("Enemies/B"));
        Assert.Same(enemies.Transform, level.Transform.Find("Enemies"));
        Assert.Null(level.Find("Enemies/Z"));
        Assert.Equal("Level/Enemies/B", b.Transform.Path);

        // The engine-wide search sees active objects only.
        Assert.Same(a, _host.Engine.FindObject("Level/Enemies/A"));
        Assert.Null(_host.Engine.FindObject("Level/Enemies/B"));
        Assert.Same(c, _host.Engine.FindObject("C"));
        Assert.Null(_host.Engine.FindObject(""));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_a_cycle_is_refused()
    {
        var journal = new List<string>();
        var off = new SceneObject("off");
        off.SetActive(false);
        var item = new SceneObject("item");
        var probe = item.AddComponent<Probe>();
        // Swapped in after AddComponent, so Create and Enable went to the probe's own list and
        // only later steps arrive here.
        probe.Journal = journal;
        journal.Clear();

        // The item's own flag is untouched; it is disabled because its new parent is inactive.
        item.Transform.SetParent(off.Transform);
        Assert.Equal(["item:Disable"], journal);
        Assert.False(item.ActiveInHierarchy);

        // The item is already a child of "off", so this move would make each the ancestor of the
        // other.
        Assert.Throws<InvalidOperationException>(() => off.Transform.SetParent(item.Transform));

        // A move lists the child under its new parent only.
        var other = new SceneObject("other");
        item.Transform.SetParent(other.Transform);
        Assert.Empty(off.Transform.Children);
        Assert.Equal("item", Names(other.Transform));

        // A null parent makes the item a root of the active scene again, and with no inactive
        // ancestor left it becomes active.
        item.Transform.SetParent(null);
        Assert.Empty(other.Transform.Children);
        Assert.True(item.ActiveInHierarchy);
        Assert.Contains(item, _host.Engine.Scenes.Active.RootObjects);
    }

    private sealed class Marker : Behaviour;

    private sealed class OtherMarker : Behaviour;

    [Fact]
    public void Component_searches_go_down_up_and_across_scenes_with_activity_rules()
    {
        var root = new SceneObject("root");
        var mid = SceneObject.Create("mid", root.Transform);
        var leaf = SceneObject.Create("leaf", mid.Transform);
        var rootMarker = root.AddComponent<Marker>();
        var leafMarker = leaf.AddComponent<Marker>();
        var other = leaf.AddComponent<OtherMarker>();

        // Searches in both directions begin with the object itself: root finds its own marker
        // going down, and leaf finds its own going up.
        Assert.Same(rootMarker, root.GetComponentInChildren<Marker>());
        Assert.Same(other, root.GetComponentInChildren<OtherMarker>());
        Assert.Same(rootMarker, mid.GetComponentInParent<Marker>());
        Assert.Same(leafMarker, leaf.GetComponentInParent<Marker>());
        Assert.Equal([rootMarker, leafMarker], root.GetComponentsInChildren<Marker>());

        // Switching off the middle object hides the leaf from default searches though the leaf's
        // own flag is still on.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<OtherMarker>());
        Assert.Same(other, root.GetComponentInChildren<OtherMarker>(includeInactive: true));
        Assert.Equal([rootMarker], _host.Engine.FindObjectsOfType<Marker>());
        Assert.Equal([rootMarker, leafMarker], _host.Engine.FindObjectsOfType<Marker>(includeInactive: true));

        var persistent = new SceneObject("p");
        var pm = persistent.AddComponent<Marker>();
        persistent.MarkPersistent();
        Assert.Contains(pm, _host.Engine.FindObjectsOfType<Marker>());

        // The forms that fill a caller's list allocate nothing, so per-frame code may use them.
        var filled = new List<Marker>(8);
        // An unmeasured first run, so that one-time costs of the call stay out of the count. Clear
        // keeps the list's capacity.
        _host.Engine.FindObjectsOfType(filled, includeInactive: true);
        filled.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Engine.FindObjectsOfType(filled, includeInactive: true);
        root.GetComponentsInChildren(filled, includeInactive: true);
        var found = _host.Engine.FindObjectOfType<OtherMarker>(includeInactive: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three markers from the engine-wide search, then two from root: GetComponentsInChildren
        // appends to what the list holds and does not clear it.
        Assert.Equal([rootMarker, leafMarker, pm, rootMarker, leafMarker], filled);
        Assert.Same(other, found);
        Assert.Same(leafMarker, (Marker?)leaf.GetComponent(typeof(Marker)));
        // A Transform cannot be added as a further component.
        Assert.Throws<ArgumentException>(() => leaf.AddComponent(typeof(Transform)));
    }

    [Fact]
    public void An_object_belongs_to_the_scene_of_its_root_wherever_it_is_moved()
    {
        var scenes = _host.Engine.Scenes;
        var keeper = new SceneObject("keeper");
        keeper.MarkPersistent();
        var level = new SceneObject("level");
        var held = SceneObject.Create("held", keeper.Transform);
        var dropped = SceneObject.Create("dropped", keeper.Transform);

        // Moving under "level" takes the object out of the persistent scene, so the replacement
        // below destroys it.
        dropped.Transform.SetParent(level.Transform);
        // Losing its parent does not send it to the active scene: it stays in the scene it was in
        // and becomes a root there.
        held.Transform.SetParent(null);
        var adopted = new SceneObject("adopted");
        adopted.Transform.SetParent(keeper.Transform);
        Assert.Same(scenes.Persistent, held.Scene);
        Assert.Same(scenes.Active, dropped.Scene);

        scenes.ReplaceActive("Next");

        Assert.True(held.IsAlive && held.ActiveInHierarchy);
        Assert.True(adopted.IsAlive);
        Assert.False(dropped.IsAlive);
        // "adopted" is alive but not listed, since it is a child of "keeper" and only roots appear
        // here.
        Assert.Equal(["keeper", "held"], scenes.Persistent.RootObjects.Select(o => o.Name));
    }
}
