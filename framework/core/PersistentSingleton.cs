using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// The game's singleton for managers that live across every scene change: the first
/// <typeparamref name="T"/> to be created claims the role (or <see cref="Instance"/> creates one),
/// and any later one destroys its own scene object as it is created. The getter never searches
/// the scenes: a standing instance is known because its creation step registered it.
/// </summary>
public class PersistentSingleton<T> : BaseBehaviour
    where T : PersistentSingleton<T>
{
    private static readonly object sync = new();
    private static T? instance;

    /// <summary>An instance exists and has not been destroyed; never creates one.</summary>
    public static bool HasInstance => instance is not null && instance.IsAlive;

    public static T Instance
    {
        get
        {
            if (HasInstance)
            {
                return instance!;
            }
            lock (sync)
            {
                // The new component's creation step claims the role as it is attached.
                var holder = new SceneObject(typeof(T).Name);
                holder.AddComponent(typeof(T));
                instance = holder.GetComponent<T>();
                holder.MarkPersistent();
                return instance!;
            }
        }
    }

    protected override void OnCreate()
    {
        if (!HasInstance)
        {
            instance = (T)this;
            SceneObject.MarkPersistent();
        }
        else if (!ReferenceEquals(instance, this))
        {
            Engine.Destroy(SceneObject);
        }
    }
}
