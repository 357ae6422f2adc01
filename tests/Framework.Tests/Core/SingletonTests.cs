/*
 * Checks how the two singleton bases find, create, keep and give up their instance. The small
 * manager classes exist only to close the generic bases, and each test places components in
 * scenes, reads the static Instance and compares objects by reference. Replacing the active scene
 * separates the scene-bound instances from the persistent ones. A new host per test, disposed at
 * its end, surrounds the static state that the bases expose.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Core;

public sealed class TestWindowManager : VSingleton<TestWindowManager>
{
}

public sealed class TestDisplayManager : VSingleton<TestDisplayManager>
{
}

public sealed class TestNetworkManager : PersistentSingleton<TestNetworkManager>
{
}

public sealed class TestPopupManager : PersistentSingleton<TestPopupManager>
{
    /// <summary>
    /// Counts the OnCreate calls of this one component, so a duplicate can be seen to have been
    /// created before it is destroyed.
    /// </summary>
    public int Created;

    protected override void OnCreate()
    {
        base.OnCreate();
        Created++;
    }
}

[Collection(FrameworkStatics.Name)]
public sealed class SingletonTests : IDisposable
{
    private readonly FrameworkHost _fw = new();

    public void Dispose() => _fw.Dispose();

    [Fact]
    public void A_standing_instance_is_used_and_searched_again_once_its_scene_is_gone()
    {
        // An instance found in the scene is used as it stands and is not made persistent, so it
        // goes when the scene is replaced.
        var standing = new SceneObject("wm").AddComponent<TestWindowManager>();
        Assert.Same(standing, TestWindowManager.Instance);
        Assert.False(_fw.Engine.Scenes.IsPersistent(standing.SceneObject));

        _fw.Engine.Scenes.ReplaceActive("next");
        Assert.False(standing.IsAlive);
        var created = TestWindowManager.Instance;
        Assert.NotNull(created);
        Assert.NotSame(standing, created);
        // With nothing left to find, the getter makes a new object, names it by the full class
        // name with its namespace, and makes it persistent.
        Assert.Equal(typeof(TestWindowManager).FullName, created.SceneObject.Name);
        Assert.True(_fw.Engine.Scenes.IsPersistent(created.SceneObject));
        Assert.Same(created, TestWindowManager.Instance);
    }

    [Fact]
    public void Without_one_an_object_of_the_full_class_name_is_used_or_made()
    {
        // The object has the right name but no component; the getter adds the component to it and
        // does not make a second object.
        var holder = new SceneObject(typeof(TestWindowManager).FullName!);
        var created = TestWindowManager.Instance!;
        Assert.Same(holder, created.SceneObject);
        Assert.True(_fw.Engine.Scenes.IsPersistent(holder));
    }

    [Fact]
    public void Two_standing_instances_are_reported_and_one_is_used()
    {
        var a = new SceneObject("a").AddComponent<TestDisplayManager>();
        var b = new SceneObject("b").AddComponent<TestDisplayManager>();
        var chosen = TestDisplayManager.Instance;
        // Either one is accepted, so the search order is left open. The duplicates cost one error
        // line and neither is destroyed.
        Assert.True(chosen == a || chosen == b);
        Assert.Equal("There is more than one TestDisplayManager in the scene.", Assert.Single(_fw.Log.Messages(LogSeverity.Error)));
        Assert.True(a.IsAlive && b.IsAlive);
    }

    [Fact]
    public void After_quit_the_instance_is_none_and_nothing_is_created()
    {
        Assert.NotNull(TestWindowManager.Instance);
        _fw.Engine.Shutdown();
        // Inactive objects are counted too, so an object created but left inactive would also show
        // up.
        var before = _fw.Engine.AllObjects(includeInactive: true).Count();
        Assert.Null(TestWindowManager.Instance);
        Assert.Equal(before, _fw.Engine.AllObjects(includeInactive: true).Count());
    }

    [Fact]
    public void A_persistent_singleton_is_created_on_first_use_under_its_short_name()
    {
        // Asking HasInstance does not create anything; only Instance does.
        Assert.False(TestNetworkManager.HasInstance);
        var created = TestNetworkManager.Instance;
        Assert.True(TestNetworkManager.HasInstance);
        Assert.Equal("TestNetworkManager", created.SceneObject.Name);
        Assert.True(_fw.Engine.Scenes.IsPersistent(created.SceneObject));

        _fw.Engine.Scenes.ReplaceActive("next");
        Assert.Same(created, TestNetworkManager.Instance);
        Assert.Same(created.SceneObject.Transform, created.Transform);
    }

    [Fact]
    public void A_second_persistent_singleton_destroys_its_own_object()
    {
        var first = new SceneObject("popup").AddComponent<TestPopupManager>();
        // The component placed by hand becomes the instance and its object becomes persistent,
        // which is why it outlives the scene change below.
        Assert.Same(first, TestPopupManager.Instance);
        Assert.True(_fw.Engine.Scenes.IsPersistent(first.SceneObject));

        // The scene is loaded again with its own manager.
        _fw.Engine.Scenes.ReplaceActive("lobby");
        var again = new SceneObject("popup");
        var sibling = again.AddComponent<VObject>();
        var second = again.AddComponent<TestPopupManager>();
        // The duplicate still went through OnCreate once; its object is gone after the next step.
        Assert.Equal(1, second.Created);
        _fw.Step();
        Assert.False(again.IsAlive);
        // The whole object is destroyed and not just the duplicate component, so its other
        // components go with it.
        Assert.False(sibling.IsAlive);
        Assert.Same(first, TestPopupManager.Instance);
        Assert.True(first.IsAlive);
    }
}
