/*
 * Tests how VSceneManager registers, switches and removes scenes, and how a VScene keeps its
 * groups. Build makes a manager with GmScene_Probe children that append their enable and disable
 * events, with the current scene's name, to a shared journal, so tests can compare the exact order
 * of events. Changes finish inside the call and are unwrapped by Done, whereas the removal of
 * objects is checked only after a frame has been stepped.
 */
using Wordvale.Engine;

namespace Velnix.Tests.UI;

/// <summary>
/// The class name is itself test data: the generic ChangeScene looks for a scene with this name, so
/// renaming the class means renaming that scene too. Entries are added after the base call, and so
/// show the current scene as the base class left it.
/// </summary>
public sealed class GmScene_Probe : VScene
{
    public List<string>? Journal;

    protected override void OnEnable()
    {
        base.OnEnable();
        Journal?.Add($"enable {Name} (current {Current?.Name})");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Journal?.Add($"disable {Name} (current {Current?.Name})");
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so each one gets its own host, with the statics
/// reset, and an empty journal.
/// </summary>
[Collection(FrameworkStatics.Name)]
public sealed class VSceneManagerTests : IDisposable
{
    private readonly FrameworkHost _fw = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _fw.Dispose();

    // A change completes inside the call: the task is finished when it is handed back.
    private static bool Done(Task<bool> change)
    {
        // Checked first so that GetResult cannot block, and so that a faulted change fails here.
        Assert.True(change.IsCompletedSuccessfully);
        return change.GetAwaiter().GetResult();
    }

    /// <summary>A manager with one child scene per name; the start scene is set before creation.</summary>
    private (VSceneManager Manager, GmScene_Probe[] Scenes) Build(string? start, params string[] names)
    {
        // Kept inactive while it is put together, so the manager comes to life with its children,
        // their journal and StartScene already in place.
        var root = new SceneObject("SceneManager");
        root.SetActive(false);
        var scenes = names.Select(n =>
        {
            var obj = SceneObject.Create(n, root.Transform);
            var scene = obj.AddComponent<GmScene_Probe>();
            scene.Journal = _journal;
            return scene;
        }).ToArray();
        var manager = root.AddComponent<VSceneManager>();
        // Takes the earliest scene of that name, and throws if there is none.
        manager.StartScene = start is null ? null : scenes.First(s => s.Name == start);
        root.SetActive(true);
        return (manager, scenes);
    }

    [Fact]
    public void Creation_registers_every_scene_and_keeps_only_the_start_scene_active()
    {
        var (manager, scenes) = Build("GmScene_Lobby", "GmScene_MainGame", "GmScene_Lobby");
        Assert.Same(manager, VSceneManager.Instance);
        // Scenes are registered in child order, so GetFirstScene returns the lobby even though the
        // start scene is the second child.
        Assert.Equal(["GmScene_MainGame", "GmScene_Lobby"], manager.Scenes.Keys);
        Assert.False(scenes[0].SceneObject.ActiveSelf);
        Assert.True(scenes[1].SceneObject.ActiveInHierarchy);
        Assert.Same(scenes[1], manager.ActiveScene);
        Assert.Same(scenes[0], manager.GetFirstScene());
        // The main game scene leaves no entry: it is switched off without ever having been
        // enabled. The lobby is already current when its enable event runs.
        Assert.Equal(["enable GmScene_Lobby (current GmScene_Lobby)"], _journal);

        // Starting changes to the start scene, which is already current: nothing more happens.
        _fw.Step();
        Assert.Single(_journal);
        Assert.Empty(_fw.Log.Entries);
    }

    [Fact]
    public void Without_a_start_scene_nothing_is_active_until_the_first_change()
    {
        var (manager, scenes) = Build(null, "A", "B");
        _fw.Step();
        Assert.All(scenes, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Null(VScene.Current);
        Assert.Empty(_journal);

        var changed = false;
        Assert.True(Done(manager.ChangeScene("B", () => changed = true)));
        Assert.True(changed);
        Assert.Same(scenes[1], VScene.Current);
    }

    [Fact]
    public void A_change_disables_the_old_scene_before_the_switch_then_enables_the_new_one_then_calls_back()
    {
        var (manager, _) = Build("A", "A", "B");
        // Drops the entry for the start scene, so that only the change itself is compared.
        _journal.Clear();
        Assert.True(Done(manager.ChangeScene("B", () => _journal.Add($"changed (current {VScene.Current?.Name})"))));
        Assert.Equal(
            ["disable A (current A)", "enable B (current B)", "changed (current B)"],
            _journal);
    }

    [Fact]
    public void Changing_to_the_current_scene_reactivates_it_without_a_callback()
    {
        var (manager, scenes) = Build("A", "A", "B");
        // Switched off behind the manager's back, so A is still the current scene. The change
        // switches it on again but returns false, as nothing was changed.
        scenes[0].SceneObject.SetActive(false);
        var called = false;
        Assert.False(Done(manager.ChangeScene(scenes[0], () => called = true)));
        Assert.False(called);
        Assert.True(scenes[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_scene_is_logged_and_changes_nothing()
    {
        var (manager, scenes) = Build("A", "A", "B");
        Assert.False(Done(manager.ChangeScene("Nowhere")));
        // The cast selects the overload that takes a scene. A null scene and an unknown name end
        // in the same logged error and a false result.
        Assert.False(Done(manager.ChangeScene((VScene?)null)));
        Assert.Equal(["NULL scene", "NULL scene"], _fw.Log.Messages(LogSeverity.Error));
        Assert.Same(scenes[0], VScene.Current);
        Assert.True(scenes[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_generic_form_uses_the_short_class_name()
    {
        // Both scenes have the component type GmScene_Probe, so a search by type could stop at
        // "Other". Only a lookup by name finds the second.
        var (manager, scenes) = Build(null, "Other", "GmScene_Probe");
        Assert.True(Done(manager.ChangeScene<GmScene_Probe>()));
        Assert.Same(scenes[1], VScene.Current);
    }

    [Fact]
    public void The_earlier_of_two_scenes_of_one_name_is_left_alone()
    {
        var (manager, scenes) = Build(null, "Twin", "Twin");
        // The later scene takes over the name. The earlier one is not registered, so the manager
        // does not switch it off and it stays active.
        Assert.Same(scenes[1], manager.FindScene("Twin"));
        Assert.True(scenes[0].SceneObject.ActiveSelf);
        Assert.False(scenes[1].SceneObject.ActiveSelf);

        // Removing the unregistered twin leaves the registered one's entry.
        manager.RemoveScene(scenes[0]);
        // Removal compares the scene and not just its name; otherwise the registered twin would
        // have lost its entry here.
        Assert.Same(scenes[1], manager.FindScene("Twin"));
        manager.RemoveScene(scenes[1]);
        manager.RemoveScene(null);
        _fw.Step();
        Assert.Null(manager.FindScene("Twin"));
        Assert.Null(manager.GetFirstScene());
        Assert.False(scenes[1].IsAlive);
    }

    [Fact]
    public void An_error_in_the_callback_ends_the_task_and_reaches_the_log_when_forgotten()
    {
        var (manager, _) = Build(null, "A");
        var task = manager.ChangeScene("A", () => throw new InvalidOperationException("callback failed"));
        // The exception is stored in the task and not thrown by ChangeScene. Forget is what
        // carries it to the error log.
        Assert.True(task.IsFaulted);
        task.Forget("change");
        Assert.Contains(_fw.Log.Messages(LogSeverity.Error), m => m.Contains("callback failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Groups_are_child_objects_of_the_scene()
    {
        var (_, scenes) = Build("A", "A");
        var scene = scenes[0];
        var first = scene.AddGroupSceneObject("enemies");
        var replaced = scene.AddGroupSceneObject("enemies");
        Assert.Same(scene.Transform, replaced.Transform.Parent);
        Assert.Same(replaced, scene.GetGroupSceneObject("enemies"));
        // Adding a group under a used name points the name at the new object but does not destroy
        // the old one.
        Assert.True(first.IsAlive);

        var item = new SceneObject("item");
        scene.AttachToGroup("enemies", item);
        Assert.Same(replaced.Transform, item.Transform.Parent);
        // An unknown group throws instead of being created, and the item stays where it was.
        Assert.Throws<KeyNotFoundException>(() => scene.AttachToGroup("missing", item));

        scene.ClearGroups();
        Assert.Null(scene.GetGroupSceneObject("enemies"));
        _fw.Step();
        // Clearing drops the names at once, while the objects are checked after a frame. The item
        // goes too, as a child of its group.
        Assert.False(replaced.IsAlive);
        Assert.False(item.IsAlive);
    }
}
