/*
 * Starts the host, waits until its output says that the school server listens, asks it to stop and
 * checks the exit code and the logged quit steps. Output callbacks gather both streams into one
 * locked list and complete the task the test waits on. The request goes out through libc's kill
 * or, for the close button, through X11.RequestClose, which finds the window by its title over a
 * display connection of its own. On systems other than Linux the test returns without checking
 * anything.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wordvale.Desktop.Tests;

/// <summary>
/// The game as its own process, asked to stop: by the system with SIGTERM (a logout, a service
/// stop) or SIGINT (Ctrl+C), or by the window's close button (the window manager's close request,
/// sent as one would). Each runs the quit steps and ends the process.
/// </summary>
[Collection(HostWindowCollection.Name)]
public sealed class HostSignalTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Signal 0 is never sent; it selects the close button. For the other rows the name is also
    /// matched against the host's output, as in "SIGTERM: the game quits."
    /// </summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(0, "the close button")]
    public async Task A_signal_or_the_close_button_runs_the_quit_steps_and_ends_the_game(int signal, string name)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("No display: run these tests under xvfb-run (scripts/test.sh does).");
        }
        var home = Directory.CreateTempSubdirectory("wordvale-signal-home-").FullName;
        // HostProcess.RunAsync returns only after the exit, but this test must act while the host
        // runs. It therefore starts the process itself and has to drain the output and delete the
        // home folder too.
        using var process = Process.Start(HostProcess.StartInfo(home, []))!;
        var lines = new List<string>();
        var running = new TaskCompletionSource();
        // Serves both streams, whose callbacks can arrive on different threads at once, hence the
        // lock around the list. Null data marks the end of a stream, not an empty line.
        void Read(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
            }
            if (e.Data.Contains("school server listens at", StringComparison.Ordinal))
            {
                // TrySetResult tolerates a second matching line, where SetResult would throw.
                running.TrySetResult();
            }
        }
        // The handlers are attached before reading begins, so no early line is lost. Both streams
        // must be read, or the host could block on a full pipe.
        process.OutputDataReceived += Read;
        process.ErrorDataReceived += Read;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Guards against a host that never comes up or never goes, not timings.
            await running.Task.WaitAsync(TimeSpan.FromMinutes(1));
            // A few frames of the lobby with its server in use.
            await Task.Delay(500);

            var clock = Stopwatch.StartNew();
            if (signal == 0)
            {
                Assert.True(X11.RequestClose(DesktopGame.Title), "no window named Wordvale on the display");
            }
            else
            {
                // kill returns 0 once the signal is sent, which says nothing yet about the host
                // having reacted.
                Assert.Equal(0, Kill(process.Id, signal));
            }
            using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // With redirected output this waits for the end of both streams as well as for the
            // exit, so the list is complete when it is joined below. After 30 seconds it throws,
            // and the finally block kills the host.
            await process.WaitForExitAsync(guard.Token);
            output.WriteLine($"{name}: the process ended {clock.ElapsedMilliseconds} ms after the request");
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            Directory.Delete(home, recursive: true);
        }

        string all;
        lock (lines)
        {
            all = string.Join('\n', lines);
        }
        Assert.True(process.ExitCode == 0, all);
        // The close button has no signal line to look for; the quit message below is expected in
        // all three rows.
        if (signal != 0)
        {
            Assert.Contains($"{name}: the game quits.", all);
        }
        Assert.Contains("The game has quit; its quit steps took", all);
        Assert.DoesNotContain("did not end within", all);
    }

#pragma warning disable SYSLIB1054 // a plain import: the test project allows no unsafe code
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054
}

/// <summary>What a window manager does when its close button is pressed: a WM_DELETE_WINDOW message to the window.</summary>
internal static class X11
{
    private const int ClientMessage = 33;

    /// <summary>
    /// Returns false if the display cannot be opened or no window has the title. True means only
    /// that the message was sent; the caller must wait for the process to end.
    /// </summary>
    public static bool RequestClose(string title)
    {
        // A null name makes Xlib use the DISPLAY variable, the same display the host inherits.
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            return false;
        }
        try
        {
            if (Find(display, XDefaultRootWindow(display), title) is not { } window)
            {
                return false;
            }
            // A close request is a WM_PROTOCOLS message in 32-bit format whose first data item is
            // the WM_DELETE_WINDOW atom. Fields not set here stay zero.
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                SendEvent = 1,
                Display = display,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
            };
            // With propagation off and an empty event mask, the event goes to the client that
            // created the window, which is the host.
            XSendEvent(display, window, false, 0, ref message);
            // XSendEvent only queues the event in this connection's buffer; the flush sends it.
            XFlush(display);
            return true;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Searches depth first, testing a window before its children, because a window manager may
    /// have put the game's window inside a frame of its own. The title must match exactly; null
    /// means that this subtree has no match.
    /// </summary>
    private static nuint? Find(IntPtr display, nuint window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            // The name is copied into a managed string before Xlib's buffer is freed.
            var text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text == title)
            {
                return window;
            }
        }
        // A failed query and a window without children both end the branch. Otherwise the child
        // array belongs to the caller and is freed in the finally block, also when a match returns
        // early.
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Window ids in the array are pointer-sized, so on a 64-bit system child 2 is read
                // at byte 16.
                if (Find(display, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), title) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
        finally
        {
            XFree(children);
        }
    }

    // XClientMessageEvent as Xlib lays it out on a 64-bit system, padded to the size of an XEvent.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessageEvent
    {
        /// <summary>
        /// Field order and types fix the native offsets: Type at 0, four bytes of padding, Serial
        /// at 8, SendEvent at 16, Display at 24, Window at 32, MessageType at 40, Format at 48 and
        /// Data0 at 56. Reordering or resizing a field would garble the event.
        /// </summary>
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public long Data0;
        public long Data1;
    }

#pragma warning disable SYSLIB1054 // plain imports: the test project allows no unsafe code
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out int count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, long mask, ref ClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
#pragma warning restore SYSLIB1054
}
