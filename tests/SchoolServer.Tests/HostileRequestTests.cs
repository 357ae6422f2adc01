/*
 * Throws 600 random forms and 120 truncated multipart bodies at the game paths, then a JSON body
 * and an oversized field at the login. Replies must stay within the listed statuses, and
 * afterwards a normal login must still work and the log hold no error. One generator drives the
 * random choices, so adding a path, field or value changes the requests that follow.
 */
using System.Text.Json;

namespace Wordvale.SchoolServer.Tests;

public sealed class HostileRequestTests
{
    private static readonly string[] Paths = ["game/login", "game/userInfo", "game/over", "game/prog/save", "game/prog/detail/save", "game/get/prog/detail"];
    private static readonly string[] Fields = ["gameNo", "gameId", "loginId", "loginPw", "uuid", "userNo", "grade", "stageNum", "level", "starData", "other"];

    [Fact]
    public async Task Random_forms_on_every_path_get_a_reply_or_a_refusal_in_json_never_a_server_failure()
    {
        await using var server = await TestServer.StartAsync(TestDatabase.Sqlite());
        await server.AddPupilsAsync("minsu");
        var (uuid, userNo) = await server.SignInAsync("minsu");
        // The fixed seed repeats the same sequence of choices in each run, which lets a failure be
        // reproduced.
        var random = new Random(1234);
        // Mixes plausible values with awkward ones: numbers at and just past the limits of a
        // 32-bit integer, a full-width digit, broken or deeply nested JSON, and the real uuid and
        // userNo, so that some requests get past the first checks.
        string[] values =
        [
            "8", "0", "-1", "1", "6", "7", "2147483647", "2147483648", "-2147483649", "1e3", " 8", "８", "", "null",
            uuid, uuid.ToUpperInvariant(), "3cc20f725dce9491", userNo, "minsu", "secret1", "wvguest", "'; DROP TABLE \"Pupils\"; --",
            "{}", """{"grade1":{"stage1":[3]}}""", """{"grade1":{"stage1":[3,3,3,3,3,3]}}""", "[[[[[[[[[[]]]]]]]]]]", new string('x', 5000), "한글\u0000\uFFFF",
            // A repeated name and lone surrogates, in names and in texts.
            """{"grade1":{"stage1":[3]},"grade1":{"stage1":[0]}}""", """{"grade1\uD800":{"stage1":[3]}}""", """{"grade1":{"stage\uDC00":[3]}}""", "\"\\uD800\"",
        ];

        for (var i = 0; i < 600; i++)
        {
            var path = Paths[i % Paths.Length];
            // Gives 0 to 7 fields, as the upper bound is exclusive; an empty form and a repeated
            // name are both possible.
            var fields = Enumerable.Range(0, random.Next(0, 8))
                .Select(_ => (Fields[random.Next(Fields.Length)], values[random.Next(values.Length)]))
                .ToArray();
            var (status, body) = await server.PostAsync(path, fields);
            Assert.True(status is 200 or 400, $"{path} {string.Join('&', fields)} gave {status}");
            // The two outcomes have different JSON shapes: an answer carries "code", a refusal
            // "status".
            Assert.True(body.ContainsKey(status == 200 ? "code" : "status"), body.ToJsonString());
        }

        // Multipart forms of the same fields, cut anywhere.
        for (var i = 0; i < 120; i++)
        {
            using var multipart = new MultipartFormDataContent("wv" + i);
            foreach (var _ in Enumerable.Range(0, random.Next(1, 6)))
            {
                multipart.Add(new StringContent(values[random.Next(values.Length)]), Fields[random.Next(Fields.Length)]);
            }
            var bytes = await multipart.ReadAsByteArrayAsync();
            // The length kept runs from 0 to one byte less than the whole, so something is missing
            // each time. If only the final line break goes, the form may still be readable, hence
            // 200 is allowed too.
            using var cut = new ByteArrayContent(bytes[..random.Next(bytes.Length)]);
            // Keeps the matching boundary, leaving the cut as the only damage.
            cut.Headers.ContentType = multipart.Headers.ContentType;
            using var reply = await server.Http.PostAsync(Paths[random.Next(Paths.Length)], cut);
            Assert.True((int)reply.StatusCode is 200 or 400, $"a multipart form cut short gave {(int)reply.StatusCode}");
        }

        // Not a form at all.
        using var json = await server.Http.PostAsync("game/login", new StringContent(JsonSerializer.Serialize(new { gameNo = 8 }), System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(400, (int)json.StatusCode);
        using var huge = await server.Http.PostAsync("game/login", new FormUrlEncodedContent([new("loginId", new string('x', 200_000))]));
        Assert.True((int)huge.StatusCode is 400 or 413, huge.StatusCode.ToString());

        // Shows that the flood has neither stopped the server nor locked this pupil out.
        Assert.Equal(1, (int)(await server.LoginAsync("minsu", "secret1"))["code"]!);
        Assert.DoesNotContain(server.Log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("Critical", StringComparison.Ordinal));
    }
}
