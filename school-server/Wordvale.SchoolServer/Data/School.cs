namespace Wordvale.SchoolServer.Data;

/// <summary>A school: its classes and the hours in which its pupils may not play.</summary>
public sealed class School
{
    public int Id { get; set; }

    public string Name { get; set; } = "";

    /// <summary>Start of the closed period, "HH:mm" local time; none when the school has no closed hours.</summary>
    public string? ClosedFrom { get; set; }

    /// <summary>End of the closed period, "HH:mm"; earlier than <see cref="ClosedFrom"/> when it runs over midnight.</summary>
    public string? ClosedUntil { get; set; }

    public List<SchoolClass> Classes { get; } = [];
}
