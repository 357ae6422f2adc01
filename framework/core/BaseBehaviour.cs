using Wordvale.Engine;

namespace Velnix;

/// <summary>A behaviour that asks the engine for its transform once and keeps it.</summary>
public class BaseBehaviour : Behaviour
{
    protected bool initTransform;
    protected Transform? cachedTransform;

    public new Transform Transform
    {
        get
        {
            if (!initTransform)
            {
                cachedTransform = base.Transform;
                initTransform = true;
            }
            return cachedTransform!;
        }
    }
}
