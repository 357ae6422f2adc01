namespace Velnix.Wordvale.Tests.Server;

/// <summary>A clock moved by hand; local time is UTC, so closed hours read plainly.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void At(int hour, int minute) => Now = new DateTimeOffset(Now.Date.AddHours(hour).AddMinutes(minute), TimeSpan.Zero);
}
