namespace Wordvale.SchoolServer.Data;

/// <summary>A class of a school, with its teacher.</summary>
public sealed class SchoolClass
{
    public int Id { get; set; }

    public int SchoolId { get; set; }

    public School School { get; set; } = null!;

    public string Name { get; set; } = "";

    public string Teacher { get; set; } = "";

    public List<Pupil> Pupils { get; } = [];
}
