using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Hands out login tokens and tells whose a token is.</summary>
internal sealed class LoginTokens(SchoolDb db, SchoolServerOptions options, TimeProvider time)
{
    /// <summary>Makes a token for the pupil and drops the pupil's expired ones, so a shared guest account does not pile them up.</summary>
    public async Task<string> IssueAsync(int pupilId, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow().UtcDateTime;
        await db.LoginTokens.Where(t => t.PupilId == pupilId && t.ExpiresAt <= now).ExecuteDeleteAsync(cancellationToken);
        var token = TokenText.New();
        db.LoginTokens.Add(new LoginToken
        {
            PupilId = pupilId,
            TokenHash = TokenText.Hash(token),
            CreatedAt = now,
            ExpiresAt = now + options.TokenLifetime,
        });
        await db.SaveChangesAsync(cancellationToken);
        return token;
    }

    /// <summary>The owner of a well-formed, known, unexpired token; none otherwise.</summary>
    public async Task<SignedIn?> ResolveAsync(string? token, CancellationToken cancellationToken)
    {
        if (!TokenText.IsWellFormed(token))
        {
            return null;
        }

        var hash = TokenText.Hash(token!);
        var now = time.GetUtcNow().UtcDateTime;
        return await db.LoginTokens
            .Where(t => t.TokenHash == hash && t.ExpiresAt > now)
            .Select(t => new SignedIn(t.Id, t.PupilId, t.Pupil.IsGuest, t.Pupil.Class == null ? null : t.Pupil.Class.SchoolId))
            .FirstOrDefaultAsync(cancellationToken);
    }
}
