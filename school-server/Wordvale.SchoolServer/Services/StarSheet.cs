using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Wordvale.SchoolServer.Services;

/// <summary>
/// A pupil's best stars: for each grade and stage that has a record, the counts of its five levels.
/// Read from and written as the game's progress document ({"grade2":{"stage3":[0,2,0,0,0]}}).
/// </summary>
internal sealed class StarSheet
{
    public const int Grades = 6;
    public const int Stages = 6;
    public const int Levels = 5;
    public const int MaxStars = 3;

    private readonly int[]?[,] _stages = new int[]?[Grades, Stages];

    /// <summary>The count of a level; grade, stage and level count from 1.</summary>
    public int this[int grade, int stage, int level] => _stages[grade - 1, stage - 1]?[level - 1] ?? 0;

    /// <summary>All stars of all levels.</summary>
    public int Total
    {
        get
        {
            var total = 0;
            foreach (var counts in _stages)
            {
                total += counts?.Sum() ?? 0;
            }

            return total;
        }
    }

    /// <summary>Reads a document, refusing anything the game could not have written.</summary>
    /// <exception cref="FormatException">The text is not such a document; the message says where.</exception>
    public static StarSheet Parse(string text)
    {
        JsonDocument document;
        try
        {
            // A repeated name would leave which count counts to chance.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4, AllowDuplicateProperties = false });
        }
        catch (JsonException e)
        {
            throw new FormatException("The star document is not JSON: " + e.Message);
        }
        catch (InvalidOperationException e)
        {
            // A lone surrogate in a name, met while looking for repeats.
            throw new FormatException("The star document is not usable JSON: " + e.Message);
        }

        using (document)
        {
            var sheet = new StarSheet();
            var root = document.RootElement;
            Expect(root, JsonValueKind.Object, "the document");
            foreach (var grade in root.EnumerateObject())
            {
                var g = Number(grade.Name, "grade", Grades);
                Expect(grade.Value, JsonValueKind.Object, grade.Name);
                foreach (var stage in grade.Value.EnumerateObject())
                {
                    var s = Number(stage.Name, "stage", Stages);
                    var where = grade.Name + "." + stage.Name;
                    Expect(stage.Value, JsonValueKind.Array, where);
                    if (stage.Value.GetArrayLength() > Levels)
                    {
                        throw new FormatException($"{where} has {stage.Value.GetArrayLength()} levels; a stage has at most {Levels}.");
                    }

                    var level = 0;
                    foreach (var count in stage.Value.EnumerateArray())
                    {
                        level++;
                        if (count.ValueKind != JsonValueKind.Number || !count.TryGetInt32(out var stars) || stars is < 0 or > MaxStars)
                        {
                            throw new FormatException($"{where} level {level} holds {count.GetRawText()}; a star count is a whole number from 0 to {MaxStars}.");
                        }

                        sheet.Raise(g, s, level, stars);
                    }

                    sheet.Row(g, s);
                }
            }

            return sheet;
        }
    }

    /// <summary>Keeps, level by level, the higher of this sheet's and the other's count.</summary>
    public void MergeFrom(StarSheet other)
    {
        for (var g = 1; g <= Grades; g++)
        {
            for (var s = 1; s <= Stages; s++)
            {
                if (other._stages[g - 1, s - 1] is not { } theirs)
                {
                    continue;
                }

                for (var level = 1; level <= Levels; level++)
                {
                    Raise(g, s, level, theirs[level - 1]);
                }
            }
        }
    }

    /// <summary>The compact document. Every stage it names has all five levels, so the game never appends to a short one.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            for (var g = 1; g <= Grades; g++)
            {
                var opened = false;
                for (var s = 1; s <= Stages; s++)
                {
                    if (_stages[g - 1, s - 1] is not { } counts)
                    {
                        continue;
                    }

                    if (!opened)
                    {
                        writer.WriteStartObject("grade" + g.ToString(CultureInfo.InvariantCulture));
                        opened = true;
                    }

                    writer.WriteStartArray("stage" + s.ToString(CultureInfo.InvariantCulture));
                    foreach (var c in counts)
                    {
                        writer.WriteNumberValue(c);
                    }

                    writer.WriteEndArray();
                }

                if (opened)
                {
                    writer.WriteEndObject();
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Raise(int grade, int stage, int level, int stars)
    {
        var counts = Row(grade, stage);
        counts[level - 1] = Math.Max(counts[level - 1], stars);
    }

    private int[] Row(int grade, int stage) => _stages[grade - 1, stage - 1] ??= new int[Levels];

    // "grade1" to "grade6", "stage1" to "stage6": the names the game makes, without leading zeros.
    private static int Number(string name, string prefix, int max)
    {
        if (name.Length == prefix.Length + 1 && name.StartsWith(prefix, StringComparison.Ordinal)
            && name[^1] is >= '1' and <= '9' && name[^1] - '0' <= max)
        {
            return name[^1] - '0';
        }

        throw new FormatException($"\"{Clip(name)}\" is not a key of the star document; the keys are {prefix}1 to {prefix}{max}.");
    }

    private static void Expect(JsonElement element, JsonValueKind kind, string where)
    {
        if (element.ValueKind != kind)
        {
            throw new FormatException($"{where} is {element.ValueKind.ToString().ToLowerInvariant()}; it must be {(kind == JsonValueKind.Array ? "an array" : "an object")}.");
        }
    }

    private static string Clip(string text) => text.Length <= 20 ? text : text[..20] + "…";
}
