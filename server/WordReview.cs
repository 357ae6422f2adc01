using System.Globalization;
using System.Text.Json.Nodes;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Protocol;

/// <summary>
/// The words due for review for whoever plays. A pupil's come from the school server, which
/// keeps every word's box from the words reports; a guest's boxes live on this machine, in
/// <see cref="GuestFileName"/> in the user's data folder, moved by each level's result.
/// </summary>
public static class WordReview
{
    public const string GuestFileName = "guest-words.json";

    private const string BoxField = "box";
    private const string LastField = "last";

    private static List<string> s_due = [];
    private static int s_asked;

    /// <summary>Where the guests' file lives when not the user's data folder; for tests.</summary>
    public static string? GuestFolder;

    /// <summary>The due words, most overdue first; empty until known.</summary>
    public static IReadOnlyList<string> Due => s_due;

    /// <summary>Whether enough words are due to offer a review level.</summary>
    public static bool HasReview => s_due.Count >= WordBoxRule.ReviewAtLeast;

    /// <summary>Raised on the main thread when <see cref="Due"/> changes.</summary>
    public static event Action? DueChanged;

    /// <summary>Asks again: a guest's at once, a pupil's from the server (a later reply replaces an earlier one).</summary>
    public static void Refresh()
    {
        if (NetworkManager.isGuestLogin)
        {
            SetDue(GuestDue(GuestFile()?.Load() ?? [], NetworkManager.Clock.GetUtcNow()));
            return;
        }
        if (!NetworkManager.isLogin || !NetworkManager.HasInstance)
        {
            SetDue([]);
            return;
        }
        var asked = ++s_asked;
        var form = new GameForm().AddField(FormFields.Uuid, NetworkManager.uuid).AddField(FormFields.GameId, NetworkManager.gameId);
        NetworkManager.Instance.StartRoutine(NetworkManager.GameConnect(GamePaths.GetProgWords, form, reply =>
        {
            if (asked == s_asked)
            {
                OnDueReply(reply);
            }
        }, null));
    }

    /// <summary>
    /// Takes the server's list. A reply that is not JSON, holds more words than any table, or names a
    /// word the table does not hold is ignored with one line, and the list stays as it was.
    /// </summary>
    internal static void OnDueReply(string reply)
    {
        try
        {
            // Parsed once: the list is shallow, so a deeper reply is no list of due words.
            var root = ReplyNode.ParseJson(reply, 16);
            var json = ReplyNode.From(root);
            if (json[ReplyFields.Code].AsInt != 1)
            {
                VLogger.WriteWarning("[WordReview] The due words were refused: {0}", json[ReplyFields.Error].AsString ?? "");
                return;
            }
            if (root?[ReplyFields.Data]?[DueWordsReply.Words] is not JsonArray words)
            {
                throw new FormatException("it holds no list of words");
            }
            if (words.Count > DueWordsReply.MaxWords)
            {
                throw new FormatException($"it names {words.Count} words, more than any word table holds");
            }
            var table = TableWords();
            var due = new List<string>(words.Count);
            foreach (var node in words)
            {
                var word = node is JsonValue value && value.GetValueKind() == System.Text.Json.JsonValueKind.String ? value.GetValue<string>() : null;
                if (word is null || !table.Contains(word))
                {
                    throw new FormatException($"'{node?.ToJsonString()}' is no word of the table");
                }
                if (!due.Contains(word))
                {
                    due.Add(word);
                }
            }
            SetDue(due);
        }
        catch (FormatException e)
        {
            VLogger.WriteError("[WordReview] The due words reply is ignored: {0}", e.Message);
        }
    }

    /// <summary>A guest's level end: found words move up a box, missed ones back to the first; the file is rewritten.</summary>
    public static void ApplyGuest(IReadOnlyList<LevelWord> words)
    {
        if (GuestFile() is not { } file)
        {
            return;
        }
        var states = file.Load();
        var now = NetworkManager.Clock.GetUtcNow();
        foreach (var word in words)
        {
            var box = states[word.Word] is JsonObject state && ReadState(state) is { } known ? known.Box : WordBoxRule.FirstBox;
            states[word.Word] = new JsonObject
            {
                [BoxField] = WordBoxRule.After(box, word.Found),
                [LastField] = now.ToString("o", CultureInfo.InvariantCulture),
            };
        }
        file.Save(states);
        SetDue(GuestDue(states, now));
    }

    /// <summary>The box of <paramref name="word"/> in a guest's file; for tests and the docs' example.</summary>
    internal static int? GuestBox(string word) =>
        GuestFile()?.Load()[word] is JsonObject state && ReadState(state) is { } known ? known.Box : null;

    /// <summary>Forgets the list (a sign-out); the files stay.</summary>
    public static void Forget()
    {
        s_asked++;
        SetDue([]);
    }

    public static void ResetForTests()
    {
        s_due = [];
        s_asked = 0;
        GuestFolder = null;
        DueChanged = null;
    }

    private static List<string> GuestDue(JsonObject states, DateTimeOffset now)
    {
        var table = TableWords();
        var due = new List<(string Word, DateTimeOffset At)>();
        foreach (var (word, node) in states)
        {
            // A state that is not ours is left alone; it is no reason to lose the others.
            if (node is JsonObject state && ReadState(state) is { } known && table.Contains(word)
                && WordBoxRule.IsDue(known.Box, known.Last, now))
            {
                due.Add((word, WordBoxRule.DueAt(known.Box, known.Last)));
            }
        }
        return [.. due.OrderBy(d => d.At).ThenBy(d => d.Word, StringComparer.Ordinal).Select(d => d.Word)];
    }

    private static (int Box, DateTimeOffset Last)? ReadState(JsonObject state)
    {
        try
        {
            var box = state[BoxField]?.GetValue<int>() ?? 0;
            var last = state[LastField]?.GetValue<string>();
            if (box is < WordBoxRule.FirstBox or > WordBoxRule.LastBox
                || !DateTimeOffset.TryParse(last, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at))
            {
                return null;
            }
            return (box, at);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static HashSet<string> TableWords()
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        if (GmDataInfoManager.Instance is not null)
        {
            foreach (var record in GmDataInfoManager.GetDataInfos(eDataInfoType.QuestTable).Values)
            {
                if (record is GmDataInfo_QuestTable { EnglishWord: { Length: > 0 } english })
                {
                    words.Add(english);
                }
            }
        }
        return words;
    }

    private static LocalJsonFile? GuestFile()
    {
        var folder = GuestFolder;
        if (folder is null && NetworkManager.HasInstance)
        {
            folder = NetworkManager.Instance.Engine.Services.Get<ApplicationInfo>()?.PersistentDataPath;
        }
        return string.IsNullOrEmpty(folder) ? null : new LocalJsonFile(Path.Combine(folder, GuestFileName));
    }

    private static void SetDue(List<string> due)
    {
        if (due.SequenceEqual(s_due))
        {
            return;
        }
        s_due = due;
        DueChanged?.Invoke();
    }
}
