/*
 * Checks that VDataInfoManager.LoadExcel and its awaitable form fetch a workbook from a plain
 * path, a file address or an HTTP address, and report failures with the source's name in them. One
 * small workbook is built in memory, then either written to a temporary folder or served by a
 * one-request local HTTP server. The awaitable form is also run under HeadlessHost, to check which
 * thread the code after the await continues on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Wordvale.Engine;
using Wordvale.Tools.Xlsx;

namespace Velnix.Tests.Data;

// The main-thread case makes an engine, which becomes the process's last-created one.
[Collection(FrameworkStatics.Name)]
public sealed class LoadExcelTests : IDisposable
{
    /// <summary>
    /// Row 1 is the data row below the header, and its columns 2 and 3 hold the English and Korean
    /// words the tests look up.
    /// </summary>
    private static readonly byte[] Book = XlsxWriter.Write([new XlsxSheet("QuestTable", [["Key"], [1, 3, "cat", "고양이"]])]);

    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and Dispose can delete
    /// it whole.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("wordvale-excel-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Loads_a_workbook_from_a_path_and_from_a_file_address()
    {
        var path = Write("words.xlsx", Book);

        Assert.Equal("고양이", VDataInfoManager.LoadExcel(path).GetSheet("QuestTable").Rows[1][3].Text);
        Assert.Equal("cat", VDataInfoManager.LoadExcel(new Uri(path).AbsoluteUri).GetSheet("QuestTable").Rows[1][2].Text);
    }

    [Fact]
    public async Task Loads_a_workbook_from_an_http_address()
    {
        // Port 0 lets the system pick a free port; the number is known only after Start, so the
        // address is built later from LocalEndpoint.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Started without awaiting, so that the server is already accepting when the load begins.
        var serving = ServeOnce(listener, Book);

        // LoadExcel blocks its caller, so it runs on a pool thread while the test awaits and the
        // server answers.
        var workbook = await Task.Run(() => VDataInfoManager.LoadExcel($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/words.xlsx"));

        Assert.Equal("cat", workbook.GetSheet("QuestTable").Rows[1][2].Text);
        // Awaited last so that a failed assertion inside the server fails the test.
        await serving;
    }

    [Fact]
    public void The_awaitable_form_resumes_on_the_main_thread()
    {
        var path = Write("words.xlsx", Book);
        using var host = new HeadlessHost();
        VEngineContextUtil.Install(host.Engine);
        var mainThread = Environment.CurrentManagedThreadId;

        // The lambda returns the thread id seen after the await, which must be that of the thread
        // calling Run.
        var (workbook, resumedOn) = host.Run(async () =>
        {
            var loaded = await VDataInfoManager.LoadExcelAsync(path);
            return (loaded, Environment.CurrentManagedThreadId);
        });

        Assert.Equal(mainThread, resumedOn);
        Assert.Equal("cat", workbook.GetSheet("QuestTable").Rows[1][2].Text);
    }

    [Fact]
    public async Task A_missing_file_or_data_that_is_no_workbook_is_a_clear_error_in_both_forms()
    {
        var missing = Path.Combine(_folder.FullName, "gone.xlsx");
        // An error page saved under a workbook's name: it can be read, so the failure comes from
        // parsing and is InvalidDataException, not IOException.
        var page = Write("page.xlsx", Encoding.UTF8.GetBytes("<html>Not found</html>"));

        var error = Assert.Throws<IOException>(() => VDataInfoManager.LoadExcel(missing));
        Assert.Contains("gone.xlsx", error.Message);
        Assert.Contains("ConnectionError", error.Message);
        await Assert.ThrowsAsync<IOException>(() => VDataInfoManager.LoadExcelAsync(missing));

        var bad = Assert.Throws<InvalidDataException>(() => VDataInfoManager.LoadExcel(page));
        Assert.Contains("page.xlsx", bad.Message);
        Assert.Contains("not a zip archive", bad.Message);
        await Assert.ThrowsAsync<InvalidDataException>(() => VDataInfoManager.LoadExcelAsync(page));
    }

    private string Write(string name, byte[] data)
    {
        var path = Path.Combine(_folder.FullName, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    // Answers one GET with the body, then closes.
    private static async Task ServeOnce(TcpListener listener, byte[] body)
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[1024];
        // A request may arrive in several pieces, so the whole text so far is searched for the
        // blank line that ends the headers; the mark itself may be split between two reads.
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            // Zero bytes means the client closed its side, and without this exit the loop would
            // spin forever.
            if (read == 0)
            {
                return;
            }

            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        Assert.StartsWith("GET /words.xlsx HTTP/1.1", request.ToString());
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/vnd.openxmlformats-officedocument.spreadsheetml.sheet\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }
}
