/*
 * Gives the physics tests a world to fill, step and query. Deriving classes place objects with
 * Box, advance time through Host.Step at 0.02 s a frame, so that 50 steps make one second, then
 * read World or the transforms.
 */
namespace Wordvale.Engine.Tests.Physics;

/// <summary>A headless engine stepping one fixed step per frame, with helpers to build bodies.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected PhysicsFixture()
    {
        World = PhysicsWorld2D.Of(Host.Engine);
    }

    protected HeadlessHost Host { get; } = new(frameSeconds: 0.02f);

    protected PhysicsWorld2D World { get; }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static SceneObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        // Without a body type the object gets a collider alone, which acts as static ground that
        // dynamic bodies land on.
        if (body is { } type)
        {
            var rb = o.AddComponent<Rigidbody2D>();
            rb.BodyType = type;
        }
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    protected static ContactProbe Probe(SceneObject o) => o.GetComponent<ContactProbe>() ?? o.AddComponent<ContactProbe>();
}
