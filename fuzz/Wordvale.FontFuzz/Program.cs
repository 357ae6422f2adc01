/*
 * Searches for fonts that pass FontFileCheck yet break the rasteriser, by running two roles of one
 * program. The parent (Run) mutates seed fonts, writes up to a batch of them to a work folder and
 * starts this same assembly with "raster"; the child (Raster) reports each font by lines on
 * standard output. RasterInChildren follows those lines to know which font was open when a child
 * died or fell silent, and starts a new child after that font. The line format is therefore a
 * contract between Raster and RasterInChildren, and both must change together.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Wordvale.Desktop.Text;
using Wordvale.Testing.Fonts;

namespace Wordvale.FontFuzz;

/// <summary>
/// Mutates fonts, keeps those the font check lets through, and hands them to the rasteriser in
/// child processes, the way the host uses it. A child that dies (an access violation, a stack
/// overflow), hangs, or would allocate a giant glyph marks its font as a finding: the check let
/// through something it must refuse.
///   run [seconds] [seed.ttf ...]   fuzz; findings go to fuzz/out/fonts/
///   raster file ...                (the child) rasterise each file, reporting as it goes
/// </summary>
public static class Program
{
    /// <summary>
    /// Bounds both the work files on disk and the paths put on one child's command line.
    /// </summary>
    private const int Batch = 100;
    private static readonly float[] Sizes = [12f, 32f, 128f];

    /// <summary>
    /// The exit code is 0 for a clean run, 1 when Run has findings and 2 for a wrong command line.
    /// </summary>
    public static int Main(string[] args) => args switch
    {
        ["raster", .. var files] => Raster(files),
        ["check", .. var files] => Check(files),
        ["run", .. var rest] => Run(rest.Length > 0 && int.TryParse(rest[0], out var s) ? s : 120, rest.Skip(1).ToArray(), checking: true),
        // Shows what the check stands between: every mutant goes to the rasteriser.
        ["unchecked", .. var rest] => Run(rest.Length > 0 && int.TryParse(rest[0], out var s) ? s : 120, rest.Skip(1).ToArray(), checking: false),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine("usage: run [seconds] [seed.ttf ...] | unchecked [seconds] [seed.ttf ...] | check file ... | raster file ...");
        return 2;
    }

    private static int Run(int seconds, string[] seedFiles, bool checking)
    {
        // The built fonts let a run work with no seed files at all.
        var seeds = new List<byte[]> { TinyFont.Build(), TinyFont.Build(longLocations: true), ComponentFan() };
        seeds.AddRange(seedFiles.Select(File.ReadAllBytes));
        var root = Path.Combine("fuzz", "out", "fonts");
        var work = Path.Combine(root, "work");
        Directory.CreateDirectory(work);
        // Goes into the names of kept findings, so runs with different seeds do not overwrite each
        // other's files.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        Console.WriteLine($"seed {seed}, {seeds.Count} fonts, {seconds} s");
        var clock = Stopwatch.StartNew();
        long made = 0, passed = 0, findings = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var batch = new List<string>();
            // The clock is tested here too, so a run still ends when the check refuses nearly
            // every mutant; the last batch may be short or empty.
            while (batch.Count < Batch && clock.Elapsed.TotalSeconds < seconds)
            {
                var font = Mutate(seeds[random.Next(seeds.Count)], random);
                made++;
                if (!checking || FontFileCheck.Problem(font) is null)
                {
                    // Names restart at 000.ttf for each batch and overwrite the last one's files,
                    // so a finding must be copied out before the next batch is made.
                    var path = Path.Combine(work, $"{batch.Count:D3}.ttf");
                    File.WriteAllBytes(path, font);
                    batch.Add(path);
                }
            }
            passed += batch.Count;
            foreach (var (file, what) in RasterInChildren(batch))
            {
                findings++;
                var kept = Path.Combine(root, $"finding-{seed}-{findings}-{what}.ttf");
                File.Copy(file, kept, overwrite: true);
                Console.WriteLine($"FINDING ({what}): {kept}");
            }
        }
        Console.WriteLine($"mutants {made}, passed the check {passed}, findings {findings}");
        return findings == 0 ? 0 : 1;
    }

    /// <summary>Runs the batch in children, a new one after each death, and names the fonts that killed one.</summary>
    private static IEnumerable<(string File, string What)> RasterInChildren(List<string> files)
    {
        // Index of the first file given to the current child. The child counts from 0 in its own
        // list: with next at 40, "begin 3" means file 43, and if the child dies there the next one
        // starts at 44.
        var next = 0;
        while (next < files.Count)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
            info.ArgumentList.Add("raster");
            foreach (var f in files.Skip(next))
            {
                info.ArgumentList.Add(f);
            }
            using var child = Process.Start(info)!;
            // Drains the error pipe, which could otherwise fill and block the child, making it
            // look hung.
            _ = child.StandardError.ReadToEndAsync();
            // The font being rasterised, or -1 between fonts; after the child ends it tells whom
            // to blame.
            var current = -1;
            var hung = false;
            while (true)
            {
                var line = child.StandardOutput.ReadLineAsync();
                // The limit is on the wait for one line, not on the whole child, so a long batch
                // may take longer as long as lines keep coming.
                if (!line.Wait(TimeSpan.FromSeconds(20)))
                {
                    hung = true;
                    child.Kill(entireProcessTree: true);
                    break;
                }
                // A null line means the output was closed, by a normal end or by a death.
                if (line.Result is not { } text)
                {
                    break;
                }
                var parts = text.Split(' ');
                // Expects a word and a number on each output line; other text on the child's
                // standard output would throw here.
                var index = int.Parse(parts[1]);
                switch (parts[0])
                {
                    case "begin":
                        current = next + index;
                        break;
                    case "end":
                        current = -1;
                        break;
                    case "huge":
                        // The child is still alive and goes on to the next font, so one font can
                        // be reported huge without ending the batch.
                        yield return (files[next + index], "huge-glyph");
                        break;
                }
            }
            child.WaitForExit();
            if (current < 0)
            {
                if (child.ExitCode != 0 && !hung)
                {
                    // With no font open there is nothing to name, so a failing child, for example
                    // one that could not start its work, stops the run instead of passing as
                    // clean.
                    throw new InvalidOperationException($"the child ended with {child.ExitCode} outside any font");
                }
                yield break;
            }
            yield return (files[current], hung ? "hang" : $"exit-{child.ExitCode}");
            // Skipping the font that ended the child guarantees progress: each new child gets a
            // shorter list.
            next = current + 1;
        }
    }

    /// <summary>
    /// Prints the verdict and the time the check took for each file; the word "tiny" stands for the
    /// built font. The exit code is 0 whatever the verdicts.
    /// </summary>
    private static int Check(string[] files)
    {
        foreach (var file in files)
        {
            var data = file == "tiny" ? TinyFont.Build() : File.ReadAllBytes(file);
            var clock = Stopwatch.StartNew();
            var problem = FontFileCheck.Problem(data);
            Console.WriteLine($"{clock.Elapsed.TotalMilliseconds,8:F1} ms  {file}: {problem ?? "ok"}");
        }
        return 0;
    }

    private static int Raster(string[] files)
    {
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        for (var i = 0; i < files.Length; i++)
        {
            // Written before the file is even read, so that a death at any later step is charged
            // to this font.
            Console.WriteLine($"begin {i}");
            try
            {
                if (RasterOne(loader, File.ReadAllBytes(files[i])))
                {
                    Console.WriteLine($"huge {i}");
                }
            }
            catch (Exception e)
            {
                // A thrown exception is caught by the host: not a finding.
                Console.Error.WriteLine($"{files[i]}: {e.GetType().Name}: {e.Message}");
            }
            // Reached after a caught exception as well, which is what clears the font in the
            // parent.
            Console.WriteLine($"end {i}");
        }
        return 0;
    }

    /// <summary>Everything the host's text asks of a font source; true when a glyph bitmap would be giant.</summary>
    private static bool RasterOne(StbTrueTypeSharpLoader loader, byte[] data)
    {
        var source = loader.Load(data);
        // Many codes can share a glyph; the set keeps each id once, in rising order, so the work
        // depends on glyphs and not on codes.
        var ids = new SortedSet<int>();
        for (var code = 0; code <= 0xFFFF; code++)
        {
            if (source.GetGlyphId(code) is { } id)
            {
                ids.Add(id);
            }
        }
        // Samples above the 16-bit range, from its first code to the last one in Unicode, since
        // scanning them all would be slow.
        foreach (var code in new[] { 0x10000, 0x1F600, 0x10FFFF })
        {
            if (source.GetGlyphId(code) is { } id)
            {
                ids.Add(id);
            }
        }
        // Kerning is asked for each ordered pair, so the 64 lowest ids bound it to 4096 calls a
        // size.
        var some = ids.Take(64).ToArray();
        foreach (var size in Sizes)
        {
            source.GetMetricsForSize(size, out _, out _, out _);
            foreach (var id in ids)
            {
                source.GetGlyphMetrics(id, size, out _, out var x0, out var y0, out var x1, out var y1);
                // Held as long so the product is not cut to 32 bits: 65536 by 65536 would come out
                // as 0 in an int.
                long width = x1 - x0, height = y1 - y0;
                if (width <= 0 || height <= 0)
                {
                    continue;
                }
                // One byte a pixel: 2048 by 2048 is exactly the limit and passes, one more row is
                // giant. The first giant glyph ends the work on this font.
                if (width * height > 4L * 1024 * 1024)
                {
                    return true;
                }
                var pixels = new byte[width * height];
                source.RasterizeGlyphBitmap(id, size, pixels, 0, (int)width, (int)height, (int)width);
            }
            foreach (var a in some)
            {
                foreach (var b in some)
                {
                    // The result is dropped; what matters is that the call returns.
                    source.GetGlyphKernAdvance(a, b, size);
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Composites of an empty glyph, eight uses a level over three levels ('A', 'B', 'C'): within the
    /// check's bounds, but a copied run of component records or a changed glyph number away from
    /// asking the rasteriser to walk millions of components.
    /// </summary>
    private static byte[] ComponentFan() => TinyFont.Build(t => TinyFont.SetGlyphs(t,
        [[], .. Enumerable.Range(0, 3).Select(i => TinyFont.CompositeOf(0, 0, 100, 100, [.. Enumerable.Repeat(((ushort)i, (short)10, (short)0), 8)]))]));

    /// <summary>
    /// Edges of signed and unsigned 8, 16 and 32-bit numbers. A 16-bit write keeps only the low
    /// half, so 0x7FFFFFFF becomes 0xFFFF and 0x80000000 becomes 0.
    /// </summary>
    private static readonly uint[] Interesting = [0, 1, 2, 0x7F, 0x80, 0xFF, 0x100, 0x7FFF, 0x8000, 0xFFFE, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF];

    /// <summary>One to four edits: flipped bits, interesting numbers in fields, cut ends, copied runs.</summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        // Works on a copy, as the seeds are used again for later mutants.
        var font = (byte[])seed.Clone();
        var edits = 1 + random.Next(4);
        for (var e = 0; e < edits; e++)
        {
            var at = PickPlace(font, random);
            // A case whose guard fails falls to the default, so an edit near the end of the font
            // becomes a copied run.
            switch (random.Next(6))
            {
                case 0:
                    font[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when at + 2 <= font.Length:
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)Interesting[random.Next(Interesting.Length)]);
                    break;
                case 2 when at + 4 <= font.Length:
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), Interesting[random.Next(Interesting.Length)]);
                    break;
                case 3 when at + 2 <= font.Length:
                    var value = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                    // Moves a field by at most 16 either way and wraps at the ends: 3 less 5
                    // becomes 65534.
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)(value + random.Next(-16, 17)));
                    break;
                case 4 when font.Length > 64 && random.Next(8) == 0:
                    // Cuts at least one byte and at most a quarter of the font or 4096 bytes,
                    // whichever is less: 1000 bytes lose 1 to 250.
                    font = font[..(font.Length - 1 - random.Next(Math.Min(font.Length / 4, 4096)))];
                    break;
                default:
                    // Clipped so the run ends inside the font; source and target may overlap,
                    // which Array.Copy handles.
                    var length = Math.Min(1 + random.Next(32), font.Length - at);
                    var from = random.Next(font.Length - length + 1);
                    Array.Copy(font, from, font, at, length);
                    break;
            }
        }
        return font;
    }

    // Mostly inside the first bytes of a table, where the counts and offsets are.
    private static int PickPlace(byte[] font, Random random)
    {
        // The table directory: a big-endian count at byte 4, then 16-byte records from byte 12.
        // Earlier edits may have damaged it, so each value is tested before use, and one that does
        // not fit leads to the plain pick at the end.
        var count = font.Length >= 6 ? BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)) : 0;
        if (count > 0 && 12 + 16 * count <= font.Length && random.Next(4) != 0)
        {
            // Record 2, for instance, starts at 44, with its table's offset at 52 and length at
            // 56.
            var record = 12 + 16 * random.Next(count);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
            // Values from 0x80000000 up turned negative in the casts and are refused here; the sum
            // is taken as long so that it cannot overflow.
            if (offset >= 0 && length > 0 && (long)offset + length <= font.Length)
            {
                var window = random.Next(3) == 0 ? length : Math.Min(length, 128);
                // Half the time the lowest bit is cleared, so 37 becomes 36 and a 16-bit write
                // covers one whole field more often than parts of two.
                return (offset + random.Next(window)) & ~(random.Next(2) == 0 ? 1 : 0);
            }
        }
        return random.Next(font.Length);
    }
}
