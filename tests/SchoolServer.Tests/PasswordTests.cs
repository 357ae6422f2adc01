/*
 * Checks how pupil passwords are hashed and when a stored hash is replaced. One test calls
 * PupilPasswords directly; the other plants a pupil whose hash has 1000 rounds in a server set to
 * 3000, then logs in over HTTP. Both read the round count from the hash bytes through Header, so
 * they check what was written, not only what was configured.
 */
using System.Buffers.Binary;
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Tests;

public sealed class PasswordTests
{
    // Identity's version-3 layout: format marker, PRF, rounds and salt length (big-endian), salt, key.
    private static (byte Format, uint Prf, uint Rounds, uint SaltLength) Header(string hash)
    {
        // The three numbers take four bytes each after the one-byte marker, hence the offsets 1, 5
        // and 9.
        var bytes = Convert.FromBase64String(hash);
        return (bytes[0], BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(1)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(5)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(9)));
    }

    [Fact]
    public void Hashes_are_salted_pbkdf2_with_sha512_and_the_configured_rounds_and_accept_only_the_password()
    {
        var passwords = new PupilPasswords(12_345);
        var hash = passwords.Hash("secret1");

        Assert.NotEqual(hash, passwords.Hash("secret1"));
        // In Identity's numbering PRF 2 is HMAC-SHA512; 16 is the salt length in bytes.
        Assert.Equal(((byte)1, 2u, 12_345u, 16u), Header(hash));
        Assert.True(passwords.Verify(hash, "secret1", out var rehash));
        Assert.False(rehash);
        foreach (var wrong in new[] { "secret2", "Secret1", "secret1 ", "" })
        {
            Assert.False(passwords.Verify(hash, wrong, out _));
        }

        // The rounds come from the hash itself, so a verifier set to 20,000 still accepts one made
        // with 12,345 and only asks for a rehash.
        Assert.True(new PupilPasswords(20_000).Verify(hash, "secret1", out var upgrade));
        Assert.True(upgrade);
    }

    [Fact]
    public async Task A_login_renews_a_hash_made_with_fewer_rounds_than_the_server_now_uses()
    {
        await using var server = await TestServer.StartAsync(TestDatabase.Sqlite(), o => o.PasswordHashIterations = 3000);
        await server.DbAsync(async db =>
        {
            var older = new SchoolAdmin(db, new SchoolServerOptions { PasswordHashIterations = 1000 });
            await older.AddSchoolAsync("Old");
            await older.AddClassAsync("Old", "1", null);
            return await older.AddPupilsAsync("Old", "1", [new PupilEntry("minsu", "Minsu", 3, 1, "secret1")]);
        });
        async Task<uint> Rounds() => Header(await server.DbAsync(db => db.Pupils.Where(p => p.LoginId == "minsu").Select(p => p.PasswordHash).SingleAsync())).Rounds;
        Assert.Equal(1000u, await Rounds());

        // A refused login must leave the old hash alone.
        Assert.Equal(-1, (int)(await server.LoginAsync("minsu", "wrong!!"))["code"]!);
        Assert.Equal(1000u, await Rounds());
        Assert.Equal(1, (int)(await server.LoginAsync("minsu", "secret1"))["code"]!);
        Assert.Equal(3000u, await Rounds());
        // Proves that the renewed hash still accepts the same password.
        Assert.Equal(1, (int)(await server.LoginAsync("minsu", "secret1"))["code"]!);
    }
}
