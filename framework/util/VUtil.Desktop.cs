using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Velnix;

/// <summary>
/// Desktop system bindings: INI files, processes and the top-level window of a process. On
/// Windows they call kernel32 and user32; elsewhere INI files and processes work through our own
/// code and the standard library, and the window calls throw <see cref="PlatformNotSupportedException"/>.
/// </summary>
public static partial class VUtil
{
    private const int IniBufferSize = 256;

    public static IntPtr SelectedProcessWindowHandle = IntPtr.Zero;

    public static EnumWindowsProc EnumProcessWindowsProc = SelectProcessWindow;

    /// <summary>Continue the enumeration while true.</summary>
    public delegate bool EnumWindowsProc(IntPtr hWnd, IntPtr lParam);

    /// <summary>The desktop system's window rectangle.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct WinRect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    /// <summary>
    /// Sets <paramref name="key"/> in <paramref name="section"/> (a null value deletes the key, a
    /// null key the section); non-zero on success. Names and values that would break the file's
    /// lines are refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static long WritePrivateProfileString(string? section, string? key, string? val, string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        IniFile.CheckEntry(section, key, val);
        if (OperatingSystem.IsWindows())
        {
            return Native.WritePrivateProfileStringW(section, key, val, filePath) ? 1 : 0;
        }

        return section == null ? 0 : IniFile.Write(filePath, section, key, val) ? 1 : 0;
    }

    /// <summary>
    /// Copies the value (or <paramref name="def"/> without its trailing blanks) into
    /// <paramref name="retVal"/>, at most <paramref name="size"/> − 1 characters; gives the count
    /// copied. A null key lists the section's keys, a null section every section, each ended by "\0".
    /// </summary>
    public static int GetPrivateProfileString(string? section, string? key, string? def, StringBuilder retVal, int size, string filePath)
    {
        ArgumentNullException.ThrowIfNull(retVal);
        ArgumentNullException.ThrowIfNull(filePath);
        if (OperatingSystem.IsWindows())
        {
            var buffer = new char[Math.Max(size, 0)];
            var copied = (int)Native.GetPrivateProfileStringW(section, key, def, buffer, (uint)buffer.Length, filePath);
            retVal.Clear().Append(buffer, 0, copied);
            return copied;
        }

        retVal.Clear();
        if (size <= 0)
        {
            return 0;
        }

        if (section == null || key == null)
        {
            // Names ended by "\0", the list by one more; a list that does not fit is cut to size − 2.
            var names = IniFile.Names(filePath, section);
            var list = string.Concat(names.Select(n => n + "\0"));
            var fits = list.Length <= size - 2;
            var text = fits ? list : list[..Math.Max(size - 2, 0)];
            retVal.Append(text);
            return text.Length;
        }

        var value = IniFile.Read(filePath, section, key) ?? (def ?? "").TrimEnd();
        var copiedText = value.Length > size - 1 ? value[..(size - 1)] : value;
        retVal.Append(copiedText);
        return copiedText.Length;
    }

    public static void WriteIniString(string? section, string? key, string? val, string filePath) =>
        WritePrivateProfileString(section, key, val, filePath);

    /// <summary>The value or <paramref name="def"/>, at most 255 characters.</summary>
    public static string ReadIniString(string section, string key, string def, string filePath)
    {
        var buffer = new StringBuilder(IniBufferSize);
        GetPrivateProfileString(section, key, def, buffer, IniBufferSize, filePath);
        return buffer.ToString();
    }

    /// <summary>
    /// Starts <paramref name="program_name"/> from <paramref name="path"/> (with ".exe" on Windows)
    /// in that folder; with <paramref name="check_duplicate_run"/> every running process of that
    /// name is ended first, through <see cref="KillProcess"/>.
    /// </summary>
    public static Process ExecuteProcess(string path, string program_name, bool check_duplicate_run = true, string arguments = "",
        ProcessWindowStyle window_style = ProcessWindowStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(program_name);
        if (check_duplicate_run)
        {
            KillProcess(program_name);
        }

        var file = OperatingSystem.IsWindows() ? string.Format("{0}\\{1}.exe", path, program_name) : Path.Combine(path, program_name);
        var start = new ProcessStartInfo(file, arguments ?? "")
        {
            WorkingDirectory = path,
            WindowStyle = window_style,
            UseShellExecute = false,
        };
        return Process.Start(start) ?? throw new InvalidOperationException($"The program '{file}' did not start.");
    }

    /// <summary>Whether a process of that name runs. Only a query: it never ends one.</summary>
    public static bool IsRunningProcess(string program_name, bool duplicate_running = false)
    {
        var processes = Process.GetProcessesByName(program_name);
        foreach (var process in processes)
        {
            process.Dispose();
        }

        return processes.Length > 0;
    }

    public static bool IsRunningProcess(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Ends every process of that name and waits until each is gone.</summary>
    public static void KillProcess(string program_name)
    {
        foreach (var process in Process.GetProcessesByName(program_name))
        {
            using (process)
            {
                process.Kill();
                process.WaitForExit();
            }
        }
    }

    public static IntPtr FindWindow(string strClassName, string strWindowName) =>
        OperatingSystem.IsWindows() ? Native.FindWindowW(strClassName, strWindowName) : throw NoUser32(nameof(FindWindow));

    public static bool GetWindowRect(IntPtr hwnd, ref WinRect rectangle) =>
        OperatingSystem.IsWindows() ? Native.GetWindowRect(hwnd, ref rectangle) : throw NoUser32(nameof(GetWindowRect));

    public static bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int X, int Y, int cx, int cy, int uFlags) =>
        OperatingSystem.IsWindows() ? Native.SetWindowPos(hWnd, hWndInsertAfter, X, Y, cx, cy, (uint)uFlags) : throw NoUser32(nameof(SetWindowPos));

    public static bool EnumWindows(EnumWindowsProc lpEnumFunc, IntPtr lParam) =>
        OperatingSystem.IsWindows() ? Native.EnumWindows(lpEnumFunc, lParam) : throw NoUser32(nameof(EnumWindows));

    public static uint GetWindowThreadProcessId(IntPtr hWnd, out uint processId)
    {
        if (!OperatingSystem.IsWindows())
        {
            throw NoUser32(nameof(GetWindowThreadProcessId));
        }

        return Native.GetWindowThreadProcessId(hWnd, out processId);
    }

    public static bool IsWindowVisible(IntPtr hwnd) =>
        OperatingSystem.IsWindows() ? Native.IsWindowVisible(hwnd) : throw NoUser32(nameof(IsWindowVisible));

    /// <summary>The first visible top-level window of the process, searched up to 1000 times 10 ms apart; zero when none.</summary>
    public static IntPtr WindowHandleByProcessID(IntPtr pid)
    {
        if (!OperatingSystem.IsWindows())
        {
            throw NoUser32(nameof(WindowHandleByProcessID));
        }

        SelectedProcessWindowHandle = IntPtr.Zero;
        for (var pass = 0; pass < 1000 && SelectedProcessWindowHandle == IntPtr.Zero; pass++)
        {
            EnumWindows(EnumProcessWindowsProc, pid);
            Thread.Sleep(10);
        }

        return SelectedProcessWindowHandle;
    }

    public static IntPtr GetWinHandle(uint pid) => WindowHandleByProcessID((IntPtr)pid);

    /// <summary>The window rectangle of the process's window; all zero when the query fails.</summary>
    public static WinRect GetWindowRect(int processId)
    {
        var rectangle = default(WinRect);
        if (!GetWindowRect(WindowHandleByProcessID(processId), ref rectangle))
        {
            rectangle = default;
        }

        return rectangle;
    }

    public static void SetWindowRect(int processId, int X, int Y, int cx, int cy) =>
        SetWindowPos(WindowHandleByProcessID(processId), IntPtr.Zero, X, Y, cx, cy, 0);

    private static bool SelectProcessWindow(IntPtr hWnd, IntPtr lParam)
    {
        if (!IsWindowVisible(hWnd))
        {
            return true;
        }

        GetWindowThreadProcessId(hWnd, out var processId);
        if (processId != (uint)lParam)
        {
            return true;
        }

        SelectedProcessWindowHandle = hWnd;
        return false;
    }

    private static PlatformNotSupportedException NoUser32(string call) =>
        new($"VUtil.{call} calls the desktop system's user32, which this system does not have.");

    /// <summary>The system functions, with the system's own types (BOOL is 32-bit; handles pointer-sized).</summary>
    private static class Native
    {
        [DllImport("kernel32", CharSet = CharSet.Unicode, ExactSpelling = true, SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool WritePrivateProfileStringW(string? lpAppName, string? lpKeyName, string? lpString, string lpFileName);

        [DllImport("kernel32", CharSet = CharSet.Unicode, ExactSpelling = true, SetLastError = true)]
        public static extern uint GetPrivateProfileStringW(string? lpAppName, string? lpKeyName, string? lpDefault,
            [Out] char[] lpReturnedString, uint nSize, string lpFileName);

        [DllImport("user32", CharSet = CharSet.Unicode, ExactSpelling = true, SetLastError = true)]
        public static extern IntPtr FindWindowW(string? lpClassName, string? lpWindowName);

        [DllImport("user32", ExactSpelling = true, SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool GetWindowRect(IntPtr hWnd, ref WinRect lpRect);

        [DllImport("user32", ExactSpelling = true, SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool SetWindowPos(IntPtr hWnd, IntPtr hWndInsertAfter, int x, int y, int cx, int cy, uint uFlags);

        [DllImport("user32", ExactSpelling = true, SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool EnumWindows(EnumWindowsProc lpEnumFunc, IntPtr lParam);

        [DllImport("user32", ExactSpelling = true, SetLastError = true)]
        public static extern uint GetWindowThreadProcessId(IntPtr hWnd, out uint lpdwProcessId);

        [DllImport("user32", ExactSpelling = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool IsWindowVisible(IntPtr hWnd);
    }
}
