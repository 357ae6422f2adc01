using Wordvale.Engine;

namespace Wordvale.Fuzz;

/// <summary>A class with every kind of member the codec knows, so seeds reach its general paths too.</summary>
[Serializable]
public sealed class FuzzSample
{
    public int Id;
    public string? Name;
    public Color32 Tint;
    public Vector3 Where;
    public Quaternion Turn;
    public int[]? Numbers;
    public bool[]? Flags;
    public string?[]? Tags;
    public Vector2[]? Points;
    public Dictionary<int, FuzzSample>? Children;
    public FuzzSample? Next;
}
