using System.Net;

namespace Wordvale.SchoolServer.Services;

/// <summary>
/// Decides whether a login may cost a password check, and counts it when it does. Only checks are
/// counted: a request refused before one (a malformed form, an id or password longer than any,
/// an id whose budget is spent) costs no budget, so junk from one address cannot spend a school's.
/// </summary>
/// <remarks>
/// An account's id gets <see cref="SchoolServerOptions.MaxLoginFailuresPerId"/> checks a window; a
/// right password gives its check back, so only failures stay counted. An address gets
/// <see cref="SchoolServerOptions.MaxLoginAttemptsPerAddress"/> checks of accounts, right or wrong,
/// and apart from them <see cref="SchoolServerOptions.MaxGuestLoginsPerAddress"/> guest logins, so
/// a flood of wrong passwords from a school's one address still leaves its pupils the guest login.
/// The shared guest id has no budget of its own. Other kinds of account name their ids with
/// <see cref="LoginLimiter.Key"/>.
/// </remarks>
internal sealed class LoginGate(LoginLimiter limiter, SchoolServerOptions options)
{
    /// <summary>Admits one check of the account <paramref name="idKey"/> from <paramref name="address"/>; none when a budget is spent.</summary>
    public async Task<LoginCheck?> TryBeginAsync(string idKey, IPAddress address, CancellationToken ct)
    {
        var id = await limiter.TryReserveAsync(idKey, options.MaxLoginFailuresPerId, ct);
        if (id is null)
        {
            return null;
        }

        if (await limiter.TryReserveAsync(LoginLimiter.AddressKey(address.ToString()), options.MaxLoginAttemptsPerAddress, ct) is null)
        {
            await limiter.ReleaseAsync(id, ct);
            return null;
        }

        return new LoginCheck(id);
    }

    /// <summary>Admits one check of the guest's password from <paramref name="address"/>; none when the guest's budget there is spent.</summary>
    public async Task<LoginCheck?> TryBeginGuestAsync(IPAddress address, CancellationToken ct) =>
        await limiter.TryReserveAsync(LoginLimiter.GuestAddressKey(address.ToString()), options.MaxGuestLoginsPerAddress, ct) is null
            ? null
            : new LoginCheck(null);

    /// <summary>The password was right: the id's check is given back (the address keeps it counted).</summary>
    public Task SucceededAsync(LoginCheck check, CancellationToken ct) =>
        check.Id is { } id ? limiter.ReleaseAsync(id, ct) : Task.CompletedTask;
}

/// <summary>A password check a login was admitted to.</summary>
internal sealed record LoginCheck(LoginReservation? Id);
