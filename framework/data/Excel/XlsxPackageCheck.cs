/*
 * Walks the zip archive once, entry by entry, then checks what the entries said about each other.
 * Run holds a running total of unpacked size and hands each entry to CheckPart, which verifies its
 * bytes and, for relationship parts, adds resolved targets to a list shared across the loop. Only
 * after the loop can Run compare that list with the entry names and look for the main part's own
 * relationship part. Every problem detected here surfaces as InvalidDataException, which
 * VWorkbook.Open lets through unwrapped because it calls Run before its own try block.
 */
using System.IO.Compression;
using System.Xml;

namespace Velnix;

/// <summary>
/// Reads every part of an xlsx package through once before the cells are read: checksums,
/// XML well-formedness and the parts that relationships point to. The cell reader itself
/// stops quietly at a sheet whose XML breaks off and skips a sheet whose part is missing,
/// which would drop words from a table without a message.
/// </summary>
internal static class XlsxPackageCheck
{
    // Far beyond any authoring workbook; stops a zip bomb from filling memory.
    private const long MaxUnpackedBytes = 256L << 20;

    private const string RelationshipsNs = "http://schemas.openxmlformats.org/package/2006/relationships";

    /// <summary>
    /// A part with a DOCTYPE raises XmlException, which Run reports as a damaged part; the null
    /// resolver keeps parsing from fetching anything outside the bytes.
    /// </summary>
    private static readonly XmlReaderSettings XmlSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };


    public static void Run(byte[] data)
    {
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"The workbook is not a readable zip archive: {e.Message}", e);
        }

        using (zip)
        {
            // Names match regardless of case, so a target "xl/Workbook.xml" finds an entry
            // "xl/workbook.xml".
            var parts = new HashSet<string>(zip.Entries.Select(e => e.FullName), StringComparer.OrdinalIgnoreCase);
            var targets = new List<(string Source, string Target, string? Type)>();
            long unpacked = 0;
            foreach (var entry in zip.Entries)
            {
                // Counted from the recorded size before the part is read, so CheckPart never
                // allocates a buffer that would pass the limit.
                unpacked += entry.Length;
                if (unpacked > MaxUnpackedBytes)
                {
                    throw new InvalidDataException($"The workbook unpacks to more than {MaxUnpackedBytes >> 20} MiB.");
                }

                try
                {
                    CheckPart(entry, targets);
                }
                catch (Exception e) when (e is XmlException or InvalidDataException or IOException)
                {
                    throw new InvalidDataException($"The part '{entry.FullName}' of the workbook is damaged: {e.Message}", e);
                }
            }

            // Waits until all entries are read, since targets are gathered from every relationship
            // part along the way.
            foreach (var (source, target, _) in targets)
            {
                if (!parts.Contains(target))
                {
                    throw new InvalidDataException($"The part '{target}' named in '{source}' is missing from the workbook.");
                }
            }

            // The sheets are found only through the relationships of the main part.
            var main = targets.Find(t => t.Source == "_rels/.rels" && t.Type?.EndsWith("/officeDocument", StringComparison.Ordinal) == true);
            // Find on a list of tuples gives a default tuple when nothing matches, so a null
            // Target means no match.
            if (main.Target is null)
            {
                throw new InvalidDataException("The workbook names no main workbook part.");
            }

            // "xl/workbook.xml" gives 3, hence "xl/_rels/workbook.xml.rels"; without a slash it
            // gives 0 and the folder part stays empty.
            var slash = main.Target.LastIndexOf('/') + 1;
            var mainRels = $"{main.Target[..slash]}_rels/{main.Target[slash..]}.rels";
            if (!parts.Contains(mainRels))
            {
                throw new InvalidDataException($"The part '{mainRels}' that lists the sheets is missing from the workbook.");
            }
        }
    }

    private static void CheckPart(ZipArchiveEntry entry, List<(string Source, string Target, string? Type)> targets)
    {
        var bytes = new byte[entry.Length];
        using (var stream = entry.Open())
        {
            // A part shorter than recorded ends in EndOfStreamException, an IOException that Run
            // also turns into its damaged-part message.
            stream.ReadExactly(bytes);
            if (stream.ReadByte() >= 0)
            {
                throw new InvalidDataException("it is longer than its recorded size.");
            }
        }

        if (Wordvale.Engine.Resources.Crc32.Compute(bytes) != entry.Crc32)
        {
            throw new InvalidDataException("its checksum does not match.");
        }

        var name = entry.FullName;
        var isRelationships = name.EndsWith(".rels", StringComparison.OrdinalIgnoreCase);
        if (!isRelationships && !name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        using var xml = XmlReader.Create(new MemoryStream(bytes), XmlSettings);
        // Reading to the end is itself the well-formedness test, so the loop runs for plain XML
        // parts too, with nothing to collect.
        while (xml.Read())
        {
            // External targets point outside the package, so looking them up among its entries
            // would reject a sound workbook.
            if (isRelationships && xml is { NodeType: XmlNodeType.Element, LocalName: "Relationship", NamespaceURI: RelationshipsNs }
                && xml.GetAttribute("TargetMode") != "External" && xml.GetAttribute("Target") is { Length: > 0 } target)
            {
                targets.Add((name, ResolveTarget(name, target), xml.GetAttribute("Type")));
            }
        }
    }

    /// <summary>A target is relative to the folder of the part that "_rels/x.rels" describes, or absolute with "/".</summary>
    private static string ResolveTarget(string relsName, string target)
    {
        // For "xl/_rels/workbook.xml.rels" this is "xl/_rels/", the source folder is "xl/", and
        // "worksheets/sheet1.xml" becomes "xl/worksheets/sheet1.xml".
        var relsFolder = relsName[..(relsName.LastIndexOf('/') + 1)];
        var sourceFolder = relsFolder.EndsWith("_rels/", StringComparison.Ordinal) ? relsFolder[..^"_rels/".Length] : relsFolder;
        var path = target.StartsWith('/') ? target[1..] : sourceFolder + target;
        var segments = new List<string>();
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..")
            {
                // A ".." above the package root is dropped: from "xl/", "../../a.xml" resolves to
                // "a.xml".
                if (segments.Count > 0)
                {
                    segments.RemoveAt(segments.Count - 1);
                }
            }
            else if (segment is not ("." or ""))
            {
                segments.Add(segment);
            }
        }

        return string.Join('/', segments);
    }
}
