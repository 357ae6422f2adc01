namespace Wordvale.SchoolServer.Data;

/// <summary>A class of a school, with the teacher it belongs to.</summary>
public sealed class SchoolClass
{
    public int Id { get; set; }

    public int SchoolId { get; set; }

    public School School { get; set; } = null!;

    public string Name { get; set; } = "";

    /// <summary>The class's teacher; none for a class that no teacher holds yet (only school admins see it).</summary>
    public int? TeacherId { get; set; }

    public Teacher? Teacher { get; set; }

    public List<Pupil> Pupils { get; } = [];
}
