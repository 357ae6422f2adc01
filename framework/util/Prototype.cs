namespace Velnix;

/// <summary>An object that makes copies of itself.</summary>
public abstract class Prototype
{
    public abstract Prototype Clone();
}
