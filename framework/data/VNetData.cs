namespace Velnix;

/// <summary>Base of the records the game keeps or exchanges.</summary>
[Serializable]
public class VNetData : ICloneable
{
    // Never part of a data file: ids are handed out per run.
    [NonSerialized]
    private long _guid;

    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    /// <summary>A shallow copy: strings and referenced objects are shared.</summary>
    public virtual object Clone() => MemberwiseClone();

    public virtual void Read(BinaryReader reader)
    {
    }

    public virtual void Write(BinaryWriter writer)
    {
    }
}
