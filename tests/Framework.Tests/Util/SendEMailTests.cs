/*
 * Sends mail through VUtil to a small SMTP server that the test itself runs on the loopback
 * address, and checks the commands and headers it received. The SMTP host and port are static
 * settings, so they are saved when the test object is made and put back in Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velnix.Tests.Util;

[Collection(FrameworkStatics.Name)]
public sealed class SendEMailTests : IDisposable
{
    private readonly string _savedHost = VUtil.SmtpHost;
    private readonly int _savedPort = VUtil.SmtpPort;

    public void Dispose()
    {
        VUtil.SmtpHost = _savedHost;
        VUtil.SmtpPort = _savedPort;
    }

    [Fact]
    public async Task A_mail_goes_to_the_smtp_host_as_plain_text()
    {
        // Port 0 lets the system choose a free port, which can be read only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        VUtil.SmtpHost = "127.0.0.1";
        VUtil.SmtpPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The server must be waiting before the mail is sent, because SendEMail blocks until the
        // exchange is over. The call returns at its first await, and the conversation goes on in
        // the background.
        var conversation = ServeOneMail(listener);

        VUtil.SendEMail("teacher@school.example", "pupil@school.example", "Words", "apple = 사과");
        var seen = await conversation;
        Assert.Contains("MAIL FROM:<teacher@school.example>", seen);
        Assert.Contains("RCPT TO:<pupil@school.example>", seen);
        Assert.Contains("Subject: Words", seen);
    }

    [Fact]
    public void A_host_that_is_not_there_is_an_error_for_the_caller()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        VUtil.SmtpPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        // Taking a port and giving it up again yields a number on which nothing listens, so the
        // connection fails.
        probe.Stop();
        VUtil.SmtpHost = "127.0.0.1";
        Assert.ThrowsAny<Exception>(() => VUtil.SendEMail("a@b.example", "c@d.example", "s", "b"));
    }

    // A minimal SMTP conversation: enough for one message.
    private static async Task<string> ServeOneMail(TcpListener listener)
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var reader = new StreamReader(stream, Encoding.ASCII);
        var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        var seen = new StringBuilder();
        // In SMTP the server speaks first; without this greeting the client would wait.
        await writer.WriteLineAsync("220 test ready");
        while (await reader.ReadLineAsync() is { } line)
        {
            seen.AppendLine(line);
            if (line.StartsWith("EHLO", StringComparison.OrdinalIgnoreCase) || line.StartsWith("HELO", StringComparison.OrdinalIgnoreCase)
                || line.StartsWith("MAIL", StringComparison.Ordinal) || line.StartsWith("RCPT", StringComparison.Ordinal))
            {
                await writer.WriteLineAsync("250 ok");
            }
            else if (line == "DATA")
            {
                await writer.WriteLineAsync("354 go on");
                // After DATA the lines are message text, not commands, up to a line with a single
                // dot. They are recorded too, which is how the test finds the subject.
                while (await reader.ReadLineAsync() is { } data && data != ".")
                {
                    seen.AppendLine(data);
                }

                await writer.WriteLineAsync("250 queued");
            }
            else if (line == "QUIT")
            {
                await writer.WriteLineAsync("221 bye");
                break;
            }
            else
            {
                // Any other command still gets an answer, since the client waits for one after
                // each command.
                await writer.WriteLineAsync("500 what");
            }
        }

        return seen.ToString();
    }
}
