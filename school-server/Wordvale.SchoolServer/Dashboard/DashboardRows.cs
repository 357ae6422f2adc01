namespace Wordvale.SchoolServer.Dashboard;

/// <summary>One class on the classes page.</summary>
public sealed record ClassSummary(int Id, string Name, string Teacher, int Pupils, int ActiveLastWeek, int LevelsCleared, double AverageStars, int MinutesThisWeek);

/// <summary>A pupil's attempts at one level: how many, how many cleared, the best stars.</summary>
public sealed record LevelCell(int Attempts, int Clears, int BestStars);

/// <summary>A pupil's row of the class grid: the cells of the pupil's grade, stage by stage and level by level.</summary>
public sealed record GridRow(int PupilId, int? Number, string LoginId, string Name, int Grade, LevelCell?[] Cells, int Stars, DateTime? LastPlayed);

/// <summary>A word as a class or a pupil met it: attempts that listed it, and those in which it was not collected.</summary>
public sealed record MissedWord(string Word, int Seen, int Missed)
{
    public double MissedRate => Seen == 0 ? 0 : (double)Missed / Seen;

    /// <summary>"40% (2/5)": the rate and the counts it comes from.</summary>
    public string RateText => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MissedRate * 100:0}% ({Missed}/{Seen})");
}

/// <summary>One attempt of a pupil, its time in the school's time zone.</summary>
public sealed record AttemptRow(DateTime LocalTime, int Grade, int Stage, int Level, int? Result, int? PlaySeconds, int? Score, int Stars);

/// <summary>Minutes played on one local day.</summary>
public sealed record DayMinutes(DateOnly Day, int Minutes);
