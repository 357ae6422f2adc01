/*
 * Makes sure a guest account exists under the configured id with a hash of the configured
 * password, working on the migrated database before the server starts to listen.
 */
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>The one guest account, which every guest login shares.</summary>
internal static class Guest
{
    public static async Task EnsureAsync(SchoolDb db, SchoolServerOptions options, PupilPasswords passwords, TimeProvider time, CancellationToken ct)
    {
        // " WvGuest " becomes "wvguest", the form both looked up and stored.
        var loginId = options.GuestLoginId.Trim().ToLowerInvariant();
        if (loginId.Length == 0 || string.IsNullOrEmpty(options.GuestPassword))
        {
            throw new InvalidOperationException("School:GuestLoginId and School:GuestPassword must not be empty.");
        }

        var guest = await db.Pupils.FirstOrDefaultAsync(p => p.LoginId == loginId, ct);
        // Without this stop, the code below would overwrite a pupil's password with the guest's.
        if (guest is not null && !guest.IsGuest)
        {
            throw new InvalidOperationException($"The guest id \"{loginId}\" belongs to a pupil; choose another School:GuestLoginId.");
        }

        // An unchanged password ends here without a write; a hash that fails, or passes but is
        // marked for rehash, is replaced below.
        if (guest is not null && passwords.Verify(guest.PasswordHash, options.GuestPassword, out var rehash) && !rehash)
        {
            return;
        }

        if (guest is null)
        {
            db.Pupils.Add(new Pupil { LoginId = loginId, Name = "Guest", IsGuest = true, PasswordHash = passwords.Hash(options.GuestPassword), CreatedAt = time.GetUtcNow().UtcDateTime });
        }
        else
        {
            guest.PasswordHash = passwords.Hash(options.GuestPassword);
        }

        // Only a failed insert is swallowed, and clearing the tracker keeps a later save on this
        // context from retrying it; a failed update reaches the caller.
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException) when (guest is null)
        {
            // Another instance starting at the same time made it first.
            db.ChangeTracker.Clear();
        }
    }
}
