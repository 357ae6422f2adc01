using System.ComponentModel;
using System.Diagnostics;

namespace Wordvale.Tools.Sound;

/// <summary>
/// Encodes WAV files to Ogg Vorbis with oggenc (Debian's vorbis-tools). The stream serial is fixed,
/// so the same samples and encoder give the same bytes on every run. Sound goes through the
/// encoder's standard input and output; nothing taken from content reaches its command line.
/// </summary>
internal static class OggEncoder
{
    public const int Serial = 11;

    private const string Program = "oggenc";

    /// <summary>The encoder's own version line ("oggenc from vorbis-tools 1.4.2").</summary>
    public static string Version() => ToolProcess.Run(Program, ["--version"], input: null, "apt-get install -y vorbis-tools").Output.Trim();

    /// <summary>The Ogg Vorbis file of <paramref name="wav"/> at a quality of -1 to 10 (oggenc's scale).</summary>
    public static byte[] Encode(byte[] wav, int quality)
    {
        var result = ToolProcess.Run(Program, ["-Q", "--serial", $"{Serial}", "-q", $"{quality}", "-o", "-", "-"], wav, "apt-get install -y vorbis-tools");
        if (result.Bytes.Length < 4 || !result.Bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            throw new IOException($"{Program} gave no Ogg stream");
        }
        return result.Bytes;
    }
}

/// <summary>Runs a content tool with fixed arguments, feeding it bytes and collecting what it writes.</summary>
internal static class ToolProcess
{
    /// <summary>What the program wrote: its standard output (as bytes and as text) and its standard error.</summary>
    public sealed record Result(byte[] Bytes, string Output, string Errors);

    /// <summary>Runs the program; a non-zero exit code is an <see cref="IOException"/> unless <paramref name="anyExitCode"/>.</summary>
    public static Result Run(string program, IReadOnlyList<string> arguments, byte[]? input, string install, bool anyExitCode = false)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = input is not null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new IOException($"{program} did not start");
        }
        catch (Win32Exception e)
        {
            throw new IOException($"{program} cannot be run ({e.Message}); install it first: {install}", e);
        }
        using (process)
        {
            var error = process.StandardError.ReadToEndAsync();
            using var output = new MemoryStream();
            var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
            if (input is not null)
            {
                process.StandardInput.BaseStream.Write(input);
                process.StandardInput.Close();
            }
            copy.GetAwaiter().GetResult();
            process.WaitForExit();
            if (process.ExitCode != 0 && !anyExitCode)
            {
                throw new IOException($"{program} failed with exit code {process.ExitCode}: {error.GetAwaiter().GetResult().Trim()}");
            }
            var bytes = output.ToArray();
            return new Result(bytes, System.Text.Encoding.UTF8.GetString(bytes), error.GetAwaiter().GetResult());
        }
    }
}
