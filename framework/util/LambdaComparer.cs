namespace Velnix;

/// <summary>Equality decided by a routine alone: every hash is 0, so hashed sets ask the routine.</summary>
public class LambdaComparer<T> : IEqualityComparer<T>
{
    private readonly Func<T?, T?, bool> _expression;

    public LambdaComparer(Func<T?, T?, bool> lambda)
    {
        ArgumentNullException.ThrowIfNull(lambda);
        _expression = lambda;
    }

    public virtual bool Equals(T? x, T? y) => _expression(x, y);

    public virtual int GetHashCode(T obj) => 0;
}
