namespace Wordvale.SchoolServer.Dashboard.Charts;

/// <summary>One value of a chart: its label, the value drawn, and the text the numbers table shows for it.</summary>
public sealed record ChartPoint(string Label, double Value, string ValueText);
