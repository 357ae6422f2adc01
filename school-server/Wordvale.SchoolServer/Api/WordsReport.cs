/*
 * Turns the text of the words field into a list of outcomes, or throws a BadRequestException that
 * names the rule it breaks. Parse checks presence, length, JSON syntax and array size, then passes
 * each element to Read, which checks its shape, its hit range and its word against the table. One
 * bad element rejects the whole report, so a caller gets a complete list or nothing.
 */
using System.Text.Json;
using Wordvale.Protocol;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Api;

/// <summary>One word of a words report, spelled as the word table has it.</summary>
internal readonly record struct WordOutcome(string Word, bool Found, int Hits);

/// <summary>Reads the "words" field of "game/prog/words": a JSON array of one object per word of the level's item list.</summary>
internal static class WordsReport
{
    /// <summary>
    /// An array of flat objects needs two levels. Nesting beyond three, or an object that repeats a
    /// property, makes JsonDocument.Parse throw, so Read need not choose between two values of one
    /// name.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 3, AllowDuplicateProperties = false };

    /// <summary>The words, each checked against grade <paramref name="grade"/> of the table; anything a game could not have sent is a <see cref="BadRequestException"/>.</summary>
    public static IReadOnlyList<WordOutcome> Parse(string? text, int grade, WordTable table)
    {
        if (text is null)
        {
            throw Bad("is missing");
        }

        if (text.Length > ReportLimits.MaxWordsFieldLength)
        {
            throw Bad($"is longer than {ReportLimits.MaxWordsFieldLength} characters");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException)
        {
            throw Bad("is not JSON");
        }
        catch (InvalidOperationException)
        {
            throw Bad("is not usable JSON (a lone surrogate in a name)");
        }

        // The elements read from the document's memory, so they must not be used after this block;
        // each outcome holds only a string, a bool and an int and can outlive it.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() is 0 or > ReportLimits.MaxWords)
            {
                throw Bad($"must be an array of 1 to {ReportLimits.MaxWords} words");
            }

            var words = new List<WordOutcome>(root.GetArrayLength());
            // Holds the table's spelling rather than the text sent, so two texts that TryFind
            // resolves to the same spelling count as a repeat.
            var seen = new HashSet<string>();
            foreach (var item in root.EnumerateArray())
            {
                WordOutcome outcome;
                try
                {
                    outcome = Read(item, grade, table);
                }
                catch (InvalidOperationException)
                {
                    throw Bad("holds a text with a lone surrogate");
                }

                if (!seen.Add(outcome.Word))
                {
                    throw Bad($"names \"{outcome.Word}\" twice");
                }

                words.Add(outcome);
            }

            return words;
        }
    }

    private static WordOutcome Read(JsonElement item, int grade, WordTable table)
    {
        // The object check must come first, because TryGetProperty throws on an element of another
        // kind. A hit count such as 1.5, or one beyond the int range, fails TryGetInt32 and is
        // refused here.
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty(WordFields.Word, out var word) || word.ValueKind != JsonValueKind.String
            || !item.TryGetProperty(WordFields.Found, out var found) || found.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
            || !item.TryGetProperty(WordFields.Hits, out var hits) || !hits.TryGetInt32(out var hitCount))
        {
            throw Bad($"must hold objects of \"{WordFields.Word}\" (text), \"{WordFields.Found}\" (true or false) and \"{WordFields.Hits}\" (a whole number)");
        }

        if (hitCount is < 0 or > ReportLimits.MaxHits)
        {
            throw Bad($"has \"{WordFields.Hits}\" outside 0 to {ReportLimits.MaxHits}");
        }

        var text = word.GetString()!;
        // The length is tested before the lookup, so an overlong text does not reach the table,
        // and the message quotes only its beginning.
        if (text.Length > ReportLimits.MaxWordLength || !table.TryFind(grade, text, out var spelling))
        {
            throw Bad($"names a word that grade {grade} does not have: \"{(text.Length > ReportLimits.MaxWordLength ? text[..ReportLimits.MaxWordLength] + "…" : text)}\"");
        }

        return new WordOutcome(spelling, found.GetBoolean(), hitCount);
    }

    private static BadRequestException Bad(string what) => new($"The field \"{ProgressFields.Words}\" {what}.");
}
