/*
 * Starts the real server host with a certificate made on the spot and talks to it over HTTPS, then
 * checks which settings make it refuse to start. The first test goes from a game login to a
 * teacher's sign-in with one client, whose cookie store carries the antiforgery cookie from the
 * form page to the post. The second expects StartAsync to throw before any server exists, with a
 * message that names the cause.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.DependencyInjection;
using Wordvale.SchoolServer.Admin;
using Wordvale.SchoolServer.Data;

namespace Wordvale.SchoolServer.Tests;

public sealed class HttpsTests
{
    [Fact]
    public async Task With_the_schools_certificate_the_server_speaks_https_that_a_client_trusting_it_accepts()
    {
        var folder = Directory.CreateTempSubdirectory("wvschool-https-").FullName;
        await using var database = TestDatabase.Sqlite();
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            // Clients match an IP address against the subject alternative names, so the loopback
            // address is listed there as well as in the subject.
            var names = new SubjectAlternativeNameBuilder();
            names.AddIpAddress(System.Net.IPAddress.Loopback);
            request.CertificateExtensions.Add(names.Build());
            // Valid from yesterday until tomorrow, so a small clock difference does not matter.
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            var pfx = Path.Combine(folder, "school.pfx");
            // The PFX holds the private key too, which the server needs to answer the handshake;
            // its password must equal CertificatePassword below.
            await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "pfx-pass"));

            // Port 0 lets the system pick a free port, so the address is known only from BaseUrl
            // after the start.
            var options = new SchoolServerOptions { ConnectionString = database.ConnectionString, Port = 0, CertificatePath = pfx, CertificatePassword = "pfx-pass" };
            await using var server = await SchoolServerHost.StartAsync(options);
            Assert.Equal("https", server.BaseUrl.Scheme);

            // The pupils' machines trust the school's certificate once it is installed; here the client trusts exactly it.
            using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert?.Thumbprint == certificate.Thumbprint, AllowAutoRedirect = false };
            using var trusting = new HttpClient(handler) { BaseAddress = server.BaseUrl };
            // The guest gets in although no school or pupil has been added yet.
            using var login = await trusting.PostAsync("game/login", new FormUrlEncodedContent([new("gameNo", "8"), new("loginId", "wvguest"), new("loginPw", "Tq8vHn4xLw2k!")]));
            Assert.Contains("\"code\":1", await login.Content.ReadAsStringAsync());

            // Under HTTPS the teachers' cookies are Secure as well as HttpOnly and SameSite=Strict.
            await using (var scope = server.Services.CreateAsyncScope())
            {
                // The context comes from a scope of its own, which ends before the sign-in
                // requests begin.
                var admin = new SchoolAdmin(scope.ServiceProvider.GetRequiredService<SchoolDb>(), options);
                await admin.AddSchoolAsync("Hanbit");
                await admin.AddTeacherAsync("Hanbit", "kim", "Kim", isAdmin: false, "teach-me-1");
            }

            using var signIn = await trusting.GetAsync(server.ServerUrl + "/teacher/sign-in");
            // The hidden field's token has to go back together with the cookie set by the same
            // page. The pattern depends on the order of the attributes in the markup.
            var token = System.Text.RegularExpressions.Regex.Match(await signIn.Content.ReadAsStringAsync(), "name=\"__wvtoken\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;
            using var signedIn = await trusting.PostAsync(server.ServerUrl + "/teacher/sign-in", new FormUrlEncodedContent([new("__wvtoken", token), new("loginId", "kim"), new("password", "teach-me-1")]));
            // Redirects are turned off in the handler, so the reply to the post is itself at hand
            // with its Set-Cookie header. GetValues throws if either reply has none.
            var cookies = signIn.Headers.GetValues("Set-Cookie").Concat(signedIn.Headers.GetValues("Set-Cookie")).ToList();
            foreach (var name in new[] { "wv_antiforgery", "wv_teacher" })
            {
                // Exactly one cookie of each name may be set over the two replies. Lowering the
                // case makes the attribute checks independent of how they are written.
                var cookie = Assert.Single(cookies, c => c.StartsWith(name + "=", StringComparison.Ordinal)).ToLowerInvariant();
                Assert.Contains("; secure", cookie);
                Assert.Contains("; samesite=strict", cookie);
                Assert.Contains("; httponly", cookie);
            }

            // With the usual validation the self-signed certificate is refused during the
            // handshake, so the form is never answered.
            using var ordinary = new HttpClient { BaseAddress = server.BaseUrl };
            await Assert.ThrowsAsync<HttpRequestException>(() => ordinary.PostAsync("game/login", new FormUrlEncodedContent([])));
        }
        finally
        {
            // The server and clients are disposed at the end of the try block, before this runs,
            // so the folder goes after the server has stopped.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The row with "school" has no certificate either, yet its message must be about the address.
    /// The last row does name a certificate, so there it is the missing file that stops the start.
    /// </summary>
    [Theory]
    [InlineData("0.0.0.0", null, "needs HTTPS")]
    [InlineData("192.0.2.7", null, "needs HTTPS")]
    [InlineData("school", null, "not an IP address")]
    [InlineData("0.0.0.0", "missing.pfx", "does not exist")]
    public async Task A_server_that_would_take_passwords_over_a_network_in_the_clear_does_not_start(string address, string? certificate, string says)
    {
        await using var database = TestDatabase.Sqlite();
        var options = new SchoolServerOptions { ConnectionString = database.ConnectionString, Port = 0, ListenAddress = address, CertificatePath = certificate };
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => SchoolServerHost.StartAsync(options));
        Assert.Contains(says, e.Message);
    }
}
