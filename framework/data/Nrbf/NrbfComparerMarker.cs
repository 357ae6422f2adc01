namespace Velnix;

/// <summary>Stands for the key comparer record: its class is checked, and the default comparer is used.</summary>
internal sealed class NrbfComparerMarker
{
    public static readonly NrbfComparerMarker Instance = new();
}
