/*
 * Models a compiled template as a flat list of nodes, each with its components, and each component
 * with the assignments to run on a new instance. Nodes point to one another by index, so placing a
 * copy in another template's list means shifting those indexes: CopyMoved on a node calls it on
 * each component, which relocates each assignment.
 */
using Wordvale.Engine.Core;
using Wordvale.Engine.Mathematics;

namespace Wordvale.Engine.Templates;

/// <summary>One object of a compiled template; nodes are kept in tree order, parents before children.</summary>
internal sealed class TemplateNode
{
    public int Parent = -1;
    public string Name = "SceneObject";
    public bool Active = true;
    public int Layer;
    public string Tag = "Untagged";
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public bool IsRect;
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public bool HasAnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);
    public List<TemplateComponent> Components = [];

    /// <summary>
    /// The offset shifts only the node indexes inside assignments; parent is stored as given, so
    /// the caller must pass an index that is already final.
    /// </summary>
    public TemplateNode CopyMoved(int offset, int parent)
    {
        var copy = (TemplateNode)MemberwiseClone();
        copy.Parent = parent;
        // MemberwiseClone would share this list with the source node.
        copy.Components = [.. Components.Select(c => c.CopyMoved(offset))];
        return copy;
    }
}

/// <summary>A component of a compiled node: its type, enabled flag and member values.</summary>
internal sealed class TemplateComponent(Type type, Func<Component> factory)
{
    public Type Type { get; } = type;

    public Func<Component> Factory { get; } = factory;

    public bool Enabled = true;

    public List<Assignment> Assignments = [];

    public TemplateComponent CopyMoved(int offset) => new(Type, Factory)
    {
        Enabled = Enabled,
        Assignments = [.. Assignments.Select(a => a.Relocate(offset))],
    };
}
