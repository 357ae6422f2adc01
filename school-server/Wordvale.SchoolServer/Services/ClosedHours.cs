using System.Globalization;

namespace Wordvale.SchoolServer.Services;

/// <summary>
/// A school's daily closed period in local time, both ends included. An end earlier than the
/// start means the period runs over midnight (22:00 to 06:00).
/// </summary>
public readonly record struct ClosedHours(TimeOnly From, TimeOnly Until)
{
    /// <summary>The times as the game reads them: two-digit hours and minutes.</summary>
    public const string Format = "HH:mm";

    public string FromText => From.ToString(Format, CultureInfo.InvariantCulture);

    public string UntilText => Until.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Reads "HH:mm" times; refuses any other form and a period that starts where it ends.</summary>
    public static ClosedHours Parse(string from, string until)
    {
        var start = ParseTime(from, nameof(from));
        var end = ParseTime(until, nameof(until));
        if (start == end)
        {
            throw new FormatException($"Closed hours from {from} until {until} would be a single minute; give two different times.");
        }

        return new ClosedHours(start, end);
    }

    /// <summary>The stored pair, or none when the school has no closed hours.</summary>
    public static ClosedHours? FromStored(string? from, string? until) =>
        from is null || until is null ? null : Parse(from, until);

    public bool Contains(TimeOnly time) =>
        From > Until ? time >= From || time <= Until : time >= From && time <= Until;

    private static TimeOnly ParseTime(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text, name);
        if (!TimeOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
        {
            throw new FormatException($"'{text}' is not a time of the form HH:mm (two-digit hours 00 to 23, a colon, two-digit minutes), such as 07:30 or 22:00.");
        }

        return time;
    }
}
