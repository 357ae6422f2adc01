/*
 * Runs thousands of generated replies through the client's reply handlers, called directly, and
 * checks after them that the client is still in a usable state. A test passes its seed replies to
 * `Generate`, which first yields them unchanged and then yields random texts and damaged copies
 * one at a time. `CheckState` tests the state held by `NetworkManager`, `GmNetDataCenter` and the
 * star store; the report test looks at the log instead. That state carries over from one reply to
 * the next within a test, so before each reply a test resets only what would hide that reply's
 * effect.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Velnix.Wordvale.Tests.Server;

/// <summary>
/// Random and mutated replies on every path the client reads: nothing throws, and the client's
/// state keeps its rules (a token of 16 hex digits, a user number once signed in, grade and stage
/// where a pupil can play, star counts of 0 to 3, a login button that is never left dead).
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ReplyFuzzTests : IDisposable
{
    /// <summary>
    /// Counted on top of the seeds, for each test: four login seeds make 10,004 replies.
    /// </summary>
    private const int Replies = 10_000;

    // Nothing listens there: a fetch the handlers start fails at once and is dropped.
    private readonly ClientFixture _client = new("http://127.0.0.1:9");
    /// <summary>
    /// The fixed seed gives the same replies on each run, so a failing one can be met again. All
    /// the helpers draw from this one sequence, so adding or moving a single draw changes every
    /// reply after it.
    /// </summary>
    private readonly Random _random = new(20270104);

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Each seed must be a valid JSON object, because `MutateFields` parses it as one. The last has
    /// no `code` field at all, unlike the others.
    /// </summary>
    private static readonly string[] LoginSeeds =
    [
        """{"code":1,"error":"","data":{"uuid":"5f0c2a9e7b31d846"}}""",
        """{"code":-1,"error":"아이디 또는 비밀번호가 틀렸습니다.","data":null}""",
        """{"code":-2,"error":"지금은 게임을 할 수 없습니다."}""",
        """{"timestamp":"2027-01-04T12:00:00Z","status":400,"error":"Bad Request","path":"/api/game/login"}""",
    ];

    /// <summary>
    /// The second seed leaves out both times and has zero for grade, stage and level, so the
    /// handler meets missing and zero fields even before any mutation.
    /// </summary>
    private static readonly string[] UserInfoSeeds =
    [
        """{"code":1,"error":"","data":{"userNo":"12","uuid":"5f0c2a9e7b31d846","isGuest":false},"startTime":"22:00","endTime":"06:00","lastGrade":2,"lastStage":3,"lastLevel":4}""",
        """{"code":1,"error":"","data":{"userNo":"7","uuid":"0123456789abcdef","isGuest":true},"lastGrade":0,"lastStage":0,"lastLevel":0}""",
        """{"code":-3,"error":"로그인이 필요합니다."}""",
    ];

    /// <summary>
    /// `progDetailContent` is a string holding JSON text of its own. Field mutation replaces it as
    /// a whole, while cutting or flipping characters can damage the text inside it.
    /// </summary>
    private static readonly string[] StarSeeds =
    [
        """{"code":1,"error":"","data":{"progDetailContent":"{\"grade2\":{\"stage3\":[0,2,0,0,0]},\"grade1\":{\"stage1\":[3,3,1,0,0]}}"}}""",
        """{"code":1,"error":"","data":{"progDetailContent":"{}"}}""",
        """{"code":-1,"error":"손님은 별을 저장하지 않습니다."}""",
    ];

    private static readonly string[] ReportSeeds = ["""{"code":1,"error":""}""", """{"code":-3,"error":"토큰"}"""];

    [Fact]
    public void Login_replies()
    {
        foreach (var reply in Generate(LoginSeeds))
        {
            // Puts back the state a login attempt starts from. Without this, a panel hidden or a
            // popup opened by an earlier reply would satisfy the assertion below for every later
            // one.
            NetworkManager.isLoginning = true;
            _client.Panel.SceneObject.SetActive(true);
            _client.Popup.ClosePopup();
            NetworkManager.OnLoginReply(reply, isGuest: false, _client.Panel);
            CheckState();
            // Whatever came back, the pupil can press the button again, or the panel is done, or the game is closing.
            Assert.True(!NetworkManager.isLoginning || !_client.Panel.SceneObject.ActiveSelf || _client.Popup.IsOpen, reply);
        }
    }

    [Fact]
    public void User_information_replies()
    {
        // No star store: the fetch a pupil's reply asks for is not the subject here.
        StarDataManager.ResetForTests();
        foreach (var reply in Generate(UserInfoSeeds))
        {
            // Cleared so that a true value afterwards comes from this reply and not from an
            // earlier one.
            NetworkManager.isLogin = false;
            _client.Popup.ClosePopup();
            NetworkManager.OnUserInfoReply(reply);
            CheckState();
            _client.Host.Step(1, 0f);
        }
    }

    [Fact]
    public void Star_document_replies()
    {
        foreach (var reply in Generate(StarSeeds))
        {
            // Replies land on the same store one after another, and the generated star counts run
            // from -2 to 5, so the range check in `CheckState` meets values on both sides of 0 to
            // 3.
            _client.Stars.ApplyFetched(reply);
            CheckState();
        }
    }

    [Fact]
    public void Report_replies()
    {
        foreach (var reply in Generate(ReportSeeds))
        {
            NetworkManager.HandleOutboxReply("game/prog/save", reply);
            NetworkManager.HandleOutboxReply(StarDataManager.SendPath, reply);
            NetworkManager.HandleOutboxReply("game/over", reply);
        }
        // The double negative means that each error line logged must start with this prefix; an
        // error with any other start fails the test.
        Assert.DoesNotContain(_client.Log.Messages(LogSeverity.Error), m => !m.StartsWith("[송신 중 알 수 없는 오류]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stage may be 0 while grade may not: grade 3 with stage 0 is a normal state when no last
    /// stage was taken. The second assertion reads as "signed in implies a user number".
    /// </summary>
    private void CheckState()
    {
        Assert.True(NetworkManager.IsLoginToken(NetworkManager.uuid), NetworkManager.uuid);
        Assert.True(!NetworkManager.isLogin || !string.IsNullOrEmpty(NetworkManager.userNo));
        Assert.InRange(GmNetDataCenter.Grade, 1, 6);
        Assert.InRange(GmNetDataCenter.Stage, 0, 6);
        Assert.All(_client.Stars.StarDatas.Cast<int>(), n => Assert.InRange(n, 0, 3));
        Assert.NotNull(_client.Stars.jsonData);
    }

    /// <summary>The seeds, then random texts, random JSON and mutations of the seeds: field values swapped for values of every kind, fields removed, texts cut, characters changed, names repeated and lone surrogates.</summary>
    private IEnumerable<string> Generate(string[] seeds)
    {
        foreach (var seed in seeds)
        {
            yield return seed;
        }
        for (var i = 0; i < Replies; i++)
        {
            var seed = seeds[_random.Next(seeds.Length)];
            // Draws 0 to 4 pick one kind of damage each and the other six go to `MutateFields`, so
            // about 6 in 11 replies stay well-formed JSON with wrong fields. The cut in case 2
            // keeps between 0 and `Length - 1` characters, so it always loses at least one. A C#
            // null from `RandomValue` stands for JSON null, hence the "null" text.
            yield return _random.Next(11) switch
            {
                0 => RandomText(),
                1 => RandomValue(3)?.ToJsonString() ?? "null",
                2 => seed[.._random.Next(seed.Length)],
                3 => FlipCharacters(seed),
                4 => Pick(HostileJson.Variants(MutateFields(seed)).ToList()) ?? seed,
                _ => MutateFields(seed),
            };
        }
    }

    /// <summary>
    /// Null for an empty list lets the caller fall back to the unchanged seed.
    /// </summary>
    private string? Pick(List<string> texts) => texts.Count == 0 ? null : texts[_random.Next(texts.Count)];

    private string MutateFields(string seed)
    {
        // Parsed afresh on each call, so changes never pile up from one reply to the next.
        var root = JsonNode.Parse(seed)!.AsObject();
        for (var n = _random.Next(1, 4); n > 0; n--)
        {
            var target = PickObject(root);
            // The fixed names are added to those present, so a mutation can also put a field where
            // it does not belong, such as `userNo` at the root.
            var names = target.Select(p => p.Key).Concat(["code", "data", "uuid", "userNo", "startTime", "progDetailContent", "lastGrade", "lastStage"]).ToArray();
            var name = names[_random.Next(names.Length)];
            // One change in four removes a field; removing a name that is not there does nothing.
            if (_random.Next(4) == 0)
            {
                target.Remove(name);
            }
            else
            {
                target[name] = RandomValue(2);
            }
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Looks one level down only: for a reply with a `data` object, the root and `data` are equally
    /// likely.
    /// </summary>
    private JsonObject PickObject(JsonObject root)
    {
        var objects = new List<JsonObject> { root };
        foreach (var (_, value) in root)
        {
            if (value is JsonObject o)
            {
                objects.Add(o);
            }
        }
        return objects[_random.Next(objects.Count)];
    }

    /// <summary>
    /// At depth 0 only the eleven plain values can be drawn, which ends the recursion; above that,
    /// 11 gives an array and 12 or 13 an object. Several cases straddle a rule: minutes run to 69,
    /// so "23:65" can come up, and the hex text has 12 to 16 digits, so about one in five has the
    /// full length of a token. `long.MaxValue` does not fit an `int`.
    /// </summary>
    private JsonNode? RandomValue(int depth) => _random.Next(depth > 0 ? 14 : 11) switch
    {
        0 => null,
        1 => JsonValue.Create(_random.Next(-3, 8)),
        2 => JsonValue.Create(_random.NextDouble() * 1e12 - 5e11),
        3 => JsonValue.Create(_random.Next(2) == 0),
        4 => JsonValue.Create(RandomText()),
        5 => JsonValue.Create(_random.Next(24).ToString("00") + ":" + _random.Next(70).ToString("00")),
        6 => JsonValue.Create(Convert.ToHexString(BitConverter.GetBytes(_random.NextInt64())).ToLowerInvariant()[.._random.Next(12, 17)]),
        7 => JsonValue.Create(long.MaxValue),
        8 => JsonValue.Create(_random.Next(-100, 100).ToString()),
        9 => JsonValue.Create("{\"grade" + _random.Next(8) + "\":{\"stage" + _random.Next(8) + "\":[" + string.Join(",", Enumerable.Range(0, _random.Next(8)).Select(_ => _random.Next(-2, 6))) + "]}}"),
        10 => JsonValue.Create(""),
        11 => new JsonArray(RandomValue(depth - 1), RandomValue(depth - 1)),
        _ => new JsonObject { ["uuid"] = RandomValue(depth - 1), ["userNo"] = RandomValue(depth - 1), ["isGuest"] = RandomValue(depth - 1), ["progDetailContent"] = RandomValue(depth - 1) },
    };

    private string RandomText()
    {
        var chars = new StringBuilder();
        // Mostly JSON punctuation, digits and the letters of `true`, `false` and `null`, so that
        // some texts get a little way into a parser before failing.
        const string alphabet = "{}[]\":,0123456789-.eE truefalsnul\\u가\n";
        for (var n = _random.Next(40); n > 0; n--)
        {
            chars.Append(alphabet[_random.Next(alphabet.Length)]);
        }
        return chars.ToString();
    }

    private string FlipCharacters(string seed)
    {
        var chars = seed.ToCharArray();
        for (var n = _random.Next(1, 4); n > 0; n--)
        {
            // The bound 11 is the length of the replacement string and must change with it. A
            // character may be replaced by itself, so a reply can come out unchanged.
            chars[_random.Next(chars.Length)] = "{}[]\",:0-9a"[_random.Next(11)];
        }
        return new string(chars);
    }
}
