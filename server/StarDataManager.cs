using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velnix;
using Velnix.Wordvale;
using Wordvale.Protocol;

/// <summary>
/// The best star count of every level, mirrored in the progress document that the server keeps
/// for the pupil: fetched after sign-in, sent whenever a record improves. A guest's document
/// stays on this machine instead, in <see cref="GuestFileName"/> in the user's data folder.
/// </summary>
public class StarDataManager : BaseBehaviour
{
    public const int MAX_GRADE = 6;
    public const int MAX_STAGE = 6;
    public const int MAX_LEVEL = 5;
    public const int MaxStars = 3;

    public const string SendPath = GamePaths.ProgDetailSave;
    public const string GetPath = GamePaths.GetProgDetail;

    /// <summary>The guests' progress document, in the user's data folder.</summary>
    public const string GuestFileName = "guest-stars.json";

    private static StarDataManager? _instance;

    /// <summary>Where the guests' file lives when not the user's data folder; for tests.</summary>
    public static string? GuestFolder;

    // The counts held are a guest's, which a pupil signing in next must not inherit.
    private bool _guestCounts;

    public string sendPath = SendPath;
    public string getPath = GetPath;

    public JsonObject jsonData = [];

    private int[,,] starDatas = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];

    public static StarDataManager? Instance => _instance is { IsAlive: true } ? _instance : null;

    public int[,,] StarDatas => starDatas;

    protected override void OnCreate() => _instance = this;

    /// <summary>Stars for a clear after <paramref name="time"/> whole seconds of play.</summary>
    public static int CheckStarCount(int time) => Wordvale.Protocol.StarRule.ForClear(time);

    /// <summary>Stores <paramref name="curStar"/> and sends the document when it beats the stored count; <paramref name="level"/> counts from 0.</summary>
    public void CheckNewRecord(int grade, int stage, int level, int curStar)
    {
        if (!InRange(grade, stage, level))
        {
            VLogger.WriteWarning("[StarDataManager] No level {0} of stage {1} of grade {2}; no record kept.", level + 1, stage, grade);
            return;
        }
        if (curStar > starDatas[grade - 1, stage - 1, level])
        {
            starDatas[grade - 1, stage - 1, level] = Math.Min(curStar, MaxStars);
            if (NetworkManager.isGuestLogin)
            {
                WriteToDocument(grade, stage, level);
                GuestFile()?.Save(jsonData);
            }
            else
            {
                SendStarData(grade, stage, level);
            }
        }
    }

    public void SendStarData(int grade, int stage, int level)
    {
        WriteToDocument(grade, stage, level);
        NetworkManager.Instance.StartRoutine(SendToServer());
    }

    /// <summary>
    /// Takes a guest's counts from this machine's file. A file that cannot be read, or holds a
    /// count that is no star count, is moved aside and the guest starts from none.
    /// </summary>
    public void LoadGuestStars()
    {
        var file = GuestFile();
        var document = file?.Load() ?? [];
        int[,,] counts;
        try
        {
            counts = ReadCounts(document);
        }
        catch (FormatException e)
        {
            file?.SetAside(e.Message);
            document = [];
            counts = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
        }
        starDatas = counts;
        jsonData = document;
        _guestCounts = true;
        Engine.FindObjectOfType<StarActiveManager>()?.InitStars();
    }

    private LocalJsonFile? GuestFile() =>
        (GuestFolder ?? Engine.Services.Get<ApplicationInfo>()?.PersistentDataPath) is { Length: > 0 } folder
            ? new LocalJsonFile(Path.Combine(folder, GuestFileName))
            : null;

    private void WriteToDocument(int grade, int stage, int level)
    {
        var stars = StageArray(jsonData, grade, stage);
        var value = starDatas[grade - 1, stage - 1, level];
        if (level < stars.Count)
        {
            stars[level] = value;
        }
        else
        {
            stars.Add(value);
        }
    }

    public void GetStarData()
    {
        if (_guestCounts)
        {
            starDatas = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
            jsonData = [];
            _guestCounts = false;
        }
        NetworkManager.Instance.StartRoutine(GetFromServer());
    }

    /// <summary>Puts the document in the outbox; a newer one waiting for the same login replaces it.</summary>
    public IEnumerator SendToServer()
    {
        var document = jsonData.ToJsonString();
        EngineLog.Debug("[송신할 데이터] " + document);
        var form = new GameForm()
            .AddField(FormFields.GameId, NetworkManager.gameId)
            .AddField(FormFields.StarData, document)
            .AddField(FormFields.Uuid, NetworkManager.uuid);
        NetworkManager.Outbox.Enqueue(sendPath, form, replaceKey: NetworkManager.uuid);
        yield break;
    }

    public IEnumerator GetFromServer()
    {
        var form = new GameForm().AddField(FormFields.Uuid, NetworkManager.uuid).AddField(FormFields.GameId, NetworkManager.gameId);
        var session = NetworkManager.Session;
        return NetworkManager.GameConnect(getPath, form, reply =>
        {
            // A fetch made for a pupil who has signed out since must not fill the next pupil's stars.
            if (session == NetworkManager.Session)
            {
                ApplyFetched(reply);
            }
        }, null);
    }

    /// <summary>Forgets every count and the document, when the pupil signs out.</summary>
    public void ForgetStars()
    {
        starDatas = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
        jsonData = [];
        _guestCounts = false;
        Engine.FindObjectOfType<StarActiveManager>()?.InitStars();
    }

    internal static void HandleSendReply(string reply)
    {
        try
        {
            var json = ReplyNode.Parse(reply);
            if (json[ReplyFields.Code].AsInt == 1)
            {
                EngineLog.Debug("[송신 성공]");
            }
            else
            {
                EngineLog.Warning("[송신 실패] " + json[ReplyFields.Error].AsString);
            }
        }
        catch (FormatException e)
        {
            EngineLog.Error("[송신 중 알 수 없는 오류] " + e.Message);
        }
    }

    /// <summary>
    /// Takes the fetched document. Each level keeps the higher of the fetched and the held count: a
    /// late fetch must not undo a record made earlier in the run, which the document then holds too.
    /// </summary>
    internal void ApplyFetched(string reply)
    {
        try
        {
            var json = ReplyNode.Parse(reply);
            if (json[ReplyFields.Code].AsInt != 1)
            {
                EngineLog.Warning("[수신 실패] " + json[ReplyFields.Error].AsString);
                return;
            }
            var text = json[ReplyFields.Data][ReplyFields.ProgDetailContent].AsString;
            if (string.IsNullOrEmpty(text) || ParseObject(text) is not { } document)
            {
                throw new FormatException("The progress document is not a JSON object.");
            }
            var fetched = ReadCounts(document);
            for (var g = 0; g < MAX_GRADE; g++)
            {
                for (var s = 0; s < MAX_STAGE; s++)
                {
                    for (var k = 0; k < MAX_LEVEL; k++)
                    {
                        if (starDatas[g, s, k] > fetched[g, s, k])
                        {
                            var stars = StageArray(document, g + 1, s + 1);
                            while (stars.Count <= k)
                            {
                                stars.Add(0);
                            }
                            stars[k] = starDatas[g, s, k];
                            fetched[g, s, k] = starDatas[g, s, k];
                        }
                    }
                }
            }
            starDatas = fetched;
            jsonData = document;
            Engine.FindObjectOfType<StarActiveManager>()?.InitStars();
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            EngineLog.Error("[수신 중 알 수 없는 오류] " + e.Message);
        }
    }

    private static JsonObject? ParseObject(string text) => ReplyNode.ParseJson(text, maxDepth: 16) as JsonObject;

    // Every count is read before any is kept, so a document with one bad count changes nothing.
    private static int[,,] ReadCounts(JsonObject document)
    {
        var counts = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
        for (var g = 1; g <= MAX_GRADE; g++)
        {
            if (document[GradeKey(g)] is not JsonObject grade)
            {
                continue;
            }
            for (var s = 1; s <= MAX_STAGE; s++)
            {
                if (grade[StageKey(s)] is not JsonArray stars)
                {
                    continue;
                }
                for (var k = 0; k < MAX_LEVEL && k < stars.Count; k++)
                {
                    var count = ReplyNode.From(stars[k]).AsInt;
                    if (count is < 0 or > MaxStars)
                    {
                        throw new FormatException($"{GradeKey(g)}/{StageKey(s)} holds {count} stars.");
                    }
                    counts[g - 1, s - 1, k] = count;
                }
            }
        }
        return counts;
    }

    private static JsonArray StageArray(JsonObject document, int grade, int stage)
    {
        if (document[GradeKey(grade)] is not JsonObject gradeNode)
        {
            gradeNode = [];
            document[GradeKey(grade)] = gradeNode;
        }
        if (gradeNode[StageKey(stage)] is not JsonArray stars)
        {
            stars = [0, 0, 0, 0, 0];
            gradeNode[StageKey(stage)] = stars;
        }
        return stars;
    }

    private static bool InRange(int grade, int stage, int level) =>
        grade is >= 1 and <= MAX_GRADE && stage is >= 1 and <= MAX_STAGE && level is >= 0 and < MAX_LEVEL;

    private static string GradeKey(int grade) => "grade" + grade.ToString(CultureInfo.InvariantCulture);

    private static string StageKey(int stage) => "stage" + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Forgets the instance; for tests.</summary>
    public static void ResetForTests()
    {
        _instance = null;
        GuestFolder = null;
    }
}
