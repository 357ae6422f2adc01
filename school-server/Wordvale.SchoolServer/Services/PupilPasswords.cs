using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Services;

/// <summary>Password hashes: PBKDF2 (HMAC-SHA512, salted) in the format of ASP.NET Core Identity.</summary>
public sealed class PupilPasswords
{
    private static readonly Pupil Nobody = new();

    private readonly PasswordHasher<Pupil> _hasher;

    // Checked against when the login id is unknown, so an unknown id costs as long as a known one.
    private readonly string _decoyHash;

    private long _checks;

    public PupilPasswords(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1000);
        _hasher = new PasswordHasher<Pupil>(Options.Create(new PasswordHasherOptions
        {
            CompatibilityMode = PasswordHasherCompatibilityMode.IdentityV3,
            IterationCount = iterations,
        }));
        _decoyHash = Hash(TokenText.New());
    }

    public string Hash(string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        return _hasher.HashPassword(Nobody, password);
    }

    /// <summary>Checks a password; <paramref name="rehash"/> is set when the hash should be renewed with today's settings.</summary>
    public bool Verify(string hash, string password, out bool rehash)
    {
        Interlocked.Increment(ref _checks);
        var result = _hasher.VerifyHashedPassword(Nobody, hash, password);
        rehash = result == PasswordVerificationResult.SuccessRehashNeeded;
        return result != PasswordVerificationResult.Failed;
    }

    /// <summary>Spends the time of one check for an id that does not exist.</summary>
    public void VerifyDecoy(string password)
    {
        Interlocked.Increment(ref _checks);
        _hasher.VerifyHashedPassword(Nobody, _decoyHash, password);
    }

    /// <summary>Password checks made so far, real and decoy: what logins have cost, for diagnostics and tests.</summary>
    public long ChecksMade => Interlocked.Read(ref _checks);
}
