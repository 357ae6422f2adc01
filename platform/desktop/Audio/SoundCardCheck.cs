using System.Runtime.InteropServices;

namespace Wordvale.Desktop.Audio;

/// <summary>
/// On Linux without a sound card (a server, a container, a virtual display) OpenAL would try ALSA,
/// which writes its failures straight to the console. When nothing could play sound, OpenAL is sent
/// to its "null" output before it loads: the game then runs silently with one warning line. A
/// driver or a configuration chosen by the user (ALSOFT_DRIVERS, ALSOFT_CONF) is left alone, and so
/// is a sound server (PulseAudio, PipeWire), which may play without a card of this machine.
/// </summary>
internal static class SoundCardCheck
{
    public const string DriversVariable = "ALSOFT_DRIVERS";

    /// <summary>Whether nothing could play sound here, from the environment, /proc/asound/cards (null when missing) and the files that exist.</summary>
    public static bool NothingToPlayOn(Func<string, string?> environment, string? soundCards, Func<string, bool> exists)
    {
        if (!string.IsNullOrEmpty(environment(DriversVariable)) || !string.IsNullOrEmpty(environment("ALSOFT_CONF"))
            || !string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return false;
        }
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return false;
        }
        // The file lists one line per card, or says "--- no soundcards ---".
        return soundCards is null || !soundCards.Split('\n').Any(line => line.TrimStart().Length > 0 && char.IsDigit(line.TrimStart()[0]));
    }

    /// <summary>Sends OpenAL to its null output when this Linux machine has nothing to play on; true when it did.</summary>
    public static bool QuietWithoutCard()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        string? cards;
        try
        {
            cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cards = null;
        }
        if (!NothingToPlayOn(NativeVariable, cards, p => File.Exists(p) || Directory.Exists(p)))
        {
            return false;
        }
        // Through libc, never over a value set meanwhile: OpenAL reads the process's own
        // environment, which .NET's copy neither changes nor sees changed.
        return SetEnv(DriversVariable, "null", 0) == 0 && NativeVariable(DriversVariable) == "null";
    }

    private static string? NativeVariable(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

#pragma warning disable SYSLIB1054 // plain imports: this project allows no unsafe code
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "getenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr GetEnv(string name);
#pragma warning restore SYSLIB1054
}
