/*
 * Checks the common base component: ids and log tags, movement and rotation helpers, parenting,
 * event registrations that remove themselves, delayed callbacks and calls by method name. Each
 * test makes components on new scene objects through Make, acts on them and reads the result back
 * from the transform or from the list of noted calls. Anything tied to time or to destruction
 * needs a Step of the host before it can be checked. The event table is static and reached by
 * name, so registrations of different objects can meet there.
 */
using Wordvale.Engine;

namespace Velnix.Tests.Core;

public sealed class GmWindow_Lobby : VObject
{
    /// <summary>
    /// Private and reached only through its name as a string, so renaming it breaks the calls by
    /// name without a compile error.
    /// </summary>
    private string Greet(string who) => "hello " + who;
}

[Collection(FrameworkStatics.Name)]
public sealed class VObjectTests : IDisposable
{
    private readonly FrameworkHost _fw = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _fw.Dispose();

    private static T Make<T>(string name = "obj") where T : VObject, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void Ids_are_consecutive_and_the_log_tag_is_the_class_name_until_written()
    {
        var first = Make<VObject>();
        var second = Make<GmWindow_Lobby>();
        // Holds only while nothing between the two Make calls draws another id.
        Assert.Equal(first.Guid + 1, second.Guid);
        Assert.Equal(second.Guid, second.EntityGuid);

        Assert.Equal("GmWindow_Lobby", second.LogTag);
        Assert.Equal("VObject", first.LogTag);
        second.LogTag = "Lobby";
        Assert.Equal("Lobby", second.LogTag);
    }

    [Fact]
    public void A_copy_draws_its_own_id_and_keeps_the_placement_it_was_copied_with()
    {
        // The parent stands away from the origin, so a copy that mixed up local and world
        // placement would show a wrong local position.
        var list = new SceneObject("list");
        list.Transform.Position = new Vector3(5f, 0f, 0f);
        var item = SceneObject.Create("item", list.Transform);
        item.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        item.Transform.LocalRotation = Quaternion.Euler(0f, 0f, 30f);
        var original = item.AddComponent<GmWindow_Lobby>();
        original.LogTag = "Lobby";

        var copy = SceneObject.Instantiate(item, list.Transform).GetComponent<GmWindow_Lobby>()!;
        Assert.True(copy.Guid > original.Guid);
        // The copy goes back to its class name; the tag written on the source is not carried over.
        Assert.Equal("GmWindow_Lobby", copy.LogTag);
        Assert.Equal(new Vector3(1f, 2f, 0f), copy.LocalPosition);
        Assert.Equal(30f, copy.Transform.LocalEulerAngles.z, 3);
    }

    /// <summary>
    /// The object starts at the origin. For target 2, a movement of 3 would pass it, so it snaps to
    /// 2 and has arrived; a movement of 1 stops at 1 and has not.
    /// </summary>
    [Theory]
    // target x, movement, arrived, resulting x
    [InlineData(0.05f, 1f, true, 0.05f)]
    [InlineData(2f, 3f, true, 2f)]
    [InlineData(2f, 1f, false, 1f)]
    // Lands exactly on the target: the overshoot test has nothing to measure, so not yet.
    [InlineData(2f, 2f, false, 2f)]
    [InlineData(-2f, 1f, false, -1f)]
    public void MoveTowards_snaps_on_arrival_and_on_overshoot(float targetX, float movement, bool arrived, float x)
    {
        var o = Make<VObject>();
        var target = new Vector3(targetX, 0f, 0f);
        Assert.Equal(arrived, o.MoveTowards(target, movement));
        Assert.Equal(new Vector3(x, 0f, 0f), o.LocalPosition);
        // In the case of movement 2 to target 2 the first call returns false while standing on the
        // target; the next call, with no distance left, returns true.
        if (o.LocalPosition == target)
        {
            Assert.True(o.MoveTowards(target, movement));
        }
    }

    [Fact]
    public void Movement_works_in_the_parents_space_and_the_xz_form_ignores_height()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var o = Make<VObject>();
        o.SetParent(parent);
        // Parenting keeps the world position at 0, so under a parent at x = 10 the local x is -10.
        // Targets below are given in this local space.
        Assert.Equal(new Vector3(-10f, 0f, 0f), o.LocalPosition);

        Assert.False(o.MoveTowards(new Vector3(-10f, 0f, 5f), 1f, lookAt: true));
        Assert.Equal(new Vector3(-10f, 0f, 1f), o.LocalPosition);
        Assert.Equal(new Vector3(0f, 0f, 1f), o.ForwardDirection);

        // In the plane only 0.05 is left, which counts as arrived despite a height difference of
        // 50. The snap then takes the whole target, height included.
        Assert.True(o.MoveTowardsXZ(new Vector3(-10f, 50f, 1.05f), 1f));
        Assert.Equal(new Vector3(-10f, 50f, 1.05f), o.LocalPosition);
        // The height of 3 keeps the full form from arriving, while the XZ form sees a distance of
        // only 0.05.
        Assert.False(VObject.IsArriveDestination(Vector3.Zero, new Vector3(0f, 3f, 0.05f), Vector3.Up));
        Assert.True(VObject.IsArriveDestinationXZ(Vector3.Zero, new Vector3(0f, 3f, 0.05f), Vector3.Up));
        Assert.True(VObject.IsArriveDestinationXZ(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 9f, 0f)));
    }

    [Fact]
    public void Angles_from_forward_follow_the_objects_rotation()
    {
        var o = Make<VObject>();
        // Turned by 90 degrees, the object faces +X, so world forward lies 90 degrees to its left
        // and reads -90. Angles to the right are positive.
        o.RotationY = 90f;
        Assert.Equal(90f, o.GetAngleFromForward(o.RightDirection), 3);
        Assert.Equal(-90f, o.GetAngleFromForward(-o.RightDirection), 3);
        // Straight behind may come out as 180 or -180, so only the size is compared.
        Assert.Equal(180f, MathF.Abs(o.GetAngleFromForward(-o.ForwardDirection)), 3);
        Assert.Equal(-90f, o.GetAngleFromForward(Vector3.Forward), 3);

        // Scale does not enter.
        o.Transform.LocalScale = new Vector3(5f, 1f, 0.2f);
        // Equal parts of forward and right give 45 degrees; with the uneven scale applied the
        // angle would differ.
        Assert.Equal(45f, o.GetAngleFromForward(o.ForwardDirection + o.RightDirection), 3);
    }

    [Fact]
    public void Rotation_helpers()
    {
        var o = Make<VObject>();
        o.LocalRotationY = -90f;
        // Angles are read back in the range from 0 upwards, so -90 returns as 270.
        Assert.Equal(270f, o.LocalRotationY, 3);
        o.ForwardDirection = new Vector3(1f, 0f, 0f);
        Assert.Equal(90f, o.RotationY, 3);

        o.LookAt(new Vector3(0f, 0f, -4f));
        Assert.Equal(180f, o.RotationY, 3);
        var before = o.Rotation;
        // A target at the object's own position gives no direction, so the rotation is kept.
        o.LookAt(o.Position);
        Assert.Equal(before, o.Rotation);

        // Halfway from 180 towards the target's 90 degrees gives 135; the target's height of 7
        // does not tilt the object.
        o.RotateTowards(new Vector3(4f, 7f, 0f), 0.5f);
        Assert.Equal(135f, o.RotationY, 2);
        // Only 0.05 away in the plane, the target is too near to give a heading, so even a full
        // turn of 1 changes nothing.
        o.RotateTowards(o.Position + new Vector3(0.05f, 3f, 0f), 1f);
        Assert.Equal(135f, o.RotationY, 2);

        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        o.LookAt(target);
        Assert.Equal(0f, o.RotationY, 3);

        o.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // Position and rotation are reset while the scale stays at 2; the call without the
        // argument resets the scale as well.
        o.ResetTransform(scale: false);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, new Vector3(2f, 2f, 2f)), (o.LocalPosition, o.LocalRotation, o.Transform.LocalScale));
        o.ResetTransform();
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void Global_registrations_removed_on_disable_take_every_handler_of_the_name()
    {
        var a = Make<VObject>("a");
        var b = Make<VObject>("b");
        a.RegisterGlobalEvent("g", () => _calls.Add("a"));
        b.RegisterGlobalEvent("g", () => _calls.Add("b"));
        VEventHandler.ExecuteEvent("g");
        Assert.Equal(["a", "b"], _calls);

        // Disabling a removes the whole name, so b's handler goes too although b is still enabled.
        // Objects that share a global name must allow for this.
        a.Enabled = false;
        Assert.Null(VEventHandler.GetDelegate("g"));

        // Enabled again, the object has lost the registration and must make it anew.
        a.Enabled = true;
        _calls.Clear();
        VEventHandler.ExecuteEvent("g");
        Assert.Empty(_calls);
    }

    [Fact]
    public void Entity_registrations_follow_their_removal_moment()
    {
        var o = Make<VObject>();
        var target = o.SceneObject;
        // Three lifetimes: None is not removed automatically, the default ends on disable, and
        // Destroy lasts through disabling until the object is destroyed.
        o.RegisterEntityEvent("kept", (int n) => _calls.Add("kept " + n), eEntityEventAutoRemove.None);
        o.RegisterEntityEvent("onDisable", () => _calls.Add("disable"));
        o.RegisterEntityEvent("onDestroy", () => _calls.Add("destroy"), eEntityEventAutoRemove.Destroy);

        // One round of off and on is enough to drop the default registration; enabling does not
        // bring it back.
        target.SetActive(false);
        target.SetActive(true);
        VEventHandler.ExecuteEvent(target, "kept", 1);
        VEventHandler.ExecuteEvent(target, "onDisable");
        VEventHandler.ExecuteEvent(target, "onDestroy");
        Assert.Equal(["kept 1", "destroy"], _calls);

        // Destroys the scene object as well, as the check after the step shows. The reference in
        // target is kept so that events can still be posted to it.
        o.Destroy();
        _fw.Step();
        Assert.False(target.IsAlive);
        VEventHandler.ExecuteEvent(target, "onDestroy");
        // A registration with None still answers for a destroyed target, so whoever makes one must
        // also remove it.
        VEventHandler.ExecuteEvent(target, "kept", 2);
        Assert.Equal(["kept 1", "destroy", "kept 2"], _calls);
    }

    [Fact]
    public void DelayRun_calls_back_once_unless_the_object_goes_away_first()
    {
        var o = Make<VObject>();
        o.DelayRun(1f, () => _calls.Add("done"));
        // Two steps of 0.5 s reach the 1 s delay; the three later seconds show that it does not
        // repeat.
        _fw.Step(1, 0.5f);
        Assert.Empty(_calls);
        _fw.Step(1, 0.5f);
        Assert.Equal(["done"], _calls);
        _fw.Step(3, 1f);
        Assert.Single(_calls);

        var gone = Make<VObject>();
        gone.DelayRun(1f, () => _calls.Add("deactivated"));
        _fw.Step(1, 0.5f);
        // Deactivated halfway, the delay is cancelled and not paused: three more seconds after
        // reactivation bring no call.
        gone.SceneObject.SetActive(false);
        _fw.Step(1, 0.5f);
        gone.SceneObject.SetActive(true);
        _fw.Step(3, 1f);
        Assert.Single(_calls);

        // The behaviour alone destroyed, its object staying, ends it too.
        var removed = Make<VObject>();
        removed.DelayRun(1f, () => _calls.Add("destroyed"));
        removed.SceneObject.RemoveComponent(removed);
        _fw.Step(1, 0.1f);
        _fw.Step(3, 1f);
        Assert.True(removed.SceneObject.IsAlive);
        Assert.Single(_calls);
    }

    [Fact]
    public void Methods_are_called_by_name()
    {
        var o = Make<GmWindow_Lobby>();
        Assert.Equal("hello you", o.InvokeMethod("Greet", "you"));
        // The form with a leading number gives the same kind of result as the plain one; the
        // number does not reach Greet.
        Assert.Equal("hello id", o.InvokeMethod(42L, "Greet", "id"));
        // An unknown name gives null and does not throw, so null alone does not tell a missing
        // method from one that returned null.
        Assert.Null(o.InvokeMethod("Missing"));
        Assert.True(o.HasMethod("Greet"));
        Assert.False(o.HasMethod("Missing"));
        Assert.Equal("Greet", o.FindMethod("Greet")!.Name);
    }

    [Fact]
    public void SetParent_keeps_the_world_position_and_none_detaches()
    {
        var parent = new SceneObject("p").AddComponent<VObject>();
        parent.Position = new Vector3(3f, 0f, 0f);
        var o = Make<VObject>();
        o.Position = new Vector3(5f, 1f, 0f);
        o.SetParent(parent);
        Assert.Same(parent.Transform, o.ParentTransform);
        // World x 5 minus the parent's 3 gives local x 2.
        Assert.Equal(new Vector3(2f, 1f, 0f), o.LocalPosition);
        // The cast chooses the Transform overload, since a bare null would fit more than one.
        // Detaching keeps the world position, as attaching did.
        o.SetParent((Transform?)null);
        Assert.Null(o.ParentTransform);
        Assert.Equal(new Vector3(5f, 1f, 0f), o.Position);
    }
}
