/*
 * Checks how world placement is derived from local values through a parent, how it is turned back
 * into local values, and what reparenting preserves. Expected values are worked out by hand from
 * simple angles and scales and compared with a small tolerance.
 */
namespace Wordvale.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, since rotations through sines and cosines leave small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_position_rotation_and_scale_down_the_tree()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.Euler(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.Create("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // 90° about z turns +x into +y; scale 2 doubles the offset.
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(new Vector3(0, 1, 0), child.Transform.Right);
        Near(new Vector3(-1, 0, 0), child.Transform.Up);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(child.Transform.TransformPoint(new Vector3(1, 0, 0))));
        // Undoes the parent step by step: (10, 2, 0) less the position is (0, 2, 0), turned back
        // by 90° it is (2, 0, 0), and halved it is (1, 0, 0).
        Near(new Vector3(1, 0, 0), parent.Transform.WorldToLocalMatrix.MultiplyPoint3x4(child.Transform.Position));

        // Moving the parent moves the cached child.
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(0, 2, 0), child.Transform.Position);

        // Writing a world position must solve for the local one. With the parent at the origin,
        // (0, 4, 0) turned back by 90° is (4, 0, 0), and halved it is (2, 0, 0).
        child.Transform.Position = new Vector3(0, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    /// <summary>
    /// With true the world placement stays and the local values are recomputed: a world rotation of
    /// 10° under a parent at 30° needs a local one of -20°. With false the local values stay and
    /// the object jumps in the world.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_values(bool worldPositionStays)
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 5, 0);
        a.Transform.LocalRotation = Quaternion.Euler(0, 0, 30);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 0);
        b.Transform.LocalRotation = Quaternion.Euler(0, 0, 10);
        b.Transform.LocalScale = new Vector3(2, 2, 1);

        b.Transform.SetParent(a.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 0), b.Transform.Position);
            Assert.True(Quaternion.Angle(Quaternion.Euler(0, 0, 10), b.Transform.Rotation) < 0.01f);
            Near(new Vector3(2, 2, 1), b.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 0), b.Transform.LocalPosition);
            Near(a.Transform.TransformPoint(new Vector3(1, 2, 0)), b.Transform.Position);
        }
        Assert.Same(a.Transform, b.Transform.Parent);
        // Once it has a parent, the object must no longer be listed among the scene's roots.
        Assert.DoesNotContain(b, _host.Engine.Scenes.Active.RootObjects);
    }
}
