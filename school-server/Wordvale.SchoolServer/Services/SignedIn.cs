namespace Wordvale.SchoolServer.Services;

/// <summary>Who a valid login token belongs to.</summary>
internal sealed record SignedIn(long TokenId, int PupilId, bool IsGuest, int? SchoolId);
