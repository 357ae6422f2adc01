/*
 * Sends stage reports and word results to a test server as form posts, and checks the stored rows,
 * the progress list and the list of words due. The tests are written once in the abstract class;
 * xUnit runs them for each sealed subclass at the end, which supplies the database, SQLite or
 * PostgreSQL. A test usually takes a server with a signed-in pupil from SignedInAsync, builds its
 * fields with Save, Words and WordsJson, posts them, and reads the outcome through DbAsync. Save
 * and Words both describe level 3-2-1 by default values or argument, so a report and its words can
 * be matched by attempt id.
 */
using Microsoft.EntityFrameworkCore;
using Wordvale.SchoolServer.Services;

namespace Wordvale.SchoolServer.Tests;

/// <summary>Stage reports as attempts and the words report, against a real server on both providers.</summary>
public abstract class AttemptTests
{
    /// <summary>
    /// Called once for each server started by SignedInAsync. The tests are skippable facts, so a
    /// provider can call one off by throwing a skip exception instead of failing it.
    /// </summary>
    private protected abstract Task<TestDatabase> NewDatabaseAsync();

    /// <summary>
    /// Taken from the shipped table rather than written out, so the words are valid for grade 3
    /// even if the table changes. The tests rely on three different words being there.
    /// </summary>
    private static readonly string[] Grade3 = [.. WordTable.Shipped.WordsOf(3).Take(3)];

    /// <summary>
    /// The server is returned running and belongs to the caller, which has to dispose it; the tests
    /// do so with an await using on their next line.
    /// </summary>
    private async Task<(TestServer Server, string Uuid, string UserNo)> SignedInAsync()
    {
        var server = await TestServer.StartAsync(await NewDatabaseAsync());
        await server.AddPupilsAsync("minsu");
        var (uuid, userNo) = await server.SignInAsync("minsu");
        return (server, uuid, userNo);
    }

    /// <summary>
    /// Builds a report for grade 3, stage 2 and the given level. With nothing in more it carries no
    /// result, time or score, which stands for a report from an older game.
    /// </summary>
    private static (string, string)[] Save(string userNo, string uuid, int level, params (string, string)[] more) =>
        [("userNo", userNo), ("gameNo", "8"), ("grade", "3"), ("stageNum", "2"), ("level", level.ToString()), ("uuid", uuid), .. more];

    /// <summary>
    /// Fixed to level 1 and result 0, so words that should link to a stage report need one saved
    /// for level 1.
    /// </summary>
    private static (string, string)[] Words(string userNo, string uuid, string words, params (string, string)[] more) =>
        [("userNo", userNo), ("gameNo", "8"), ("uuid", uuid), ("grade", "3"), ("stageNum", "2"), ("level", "1"), ("result", "0"), ("words", words), .. more];

    /// <summary>
    /// Builds the JSON array by hand. With two dollar signs only double braces are filled in, and
    /// single ones stay as JSON. Words go in as they stand, without escaping.
    /// </summary>
    private static string WordsJson(params (string Word, bool Found, int Hits)[] words) =>
        "[" + string.Join(",", words.Select(w => $$"""{"word":"{{w.Word}}","found":{{(w.Found ? "true" : "false")}},"hits":{{w.Hits}}}""")) + "]";

    [SkippableFact]
    public async Task Only_a_report_that_says_cleared_counts_as_a_clear_and_every_report_is_an_attempt()
    {
        var (server, uuid, userNo) = await SignedInAsync();
        await using var _ = server;
        // A failed try of 3-2-1, an older game's report of 3-2-2, then a clear of 3-2-1 in 130 s.
        foreach (var fields in new[]
        {
            Save(userNo, uuid, 1, ("result", "0"), ("playSeconds", "2"), ("score", "0"), ("attemptId", "00000000000000a1")),
            Save(userNo, uuid, 2),
            Save(userNo, uuid, 1, ("result", "1"), ("playSeconds", "130"), ("score", "450"), ("attemptId", "00000000000000a2")),
        })
        {
            var (status, body) = await server.PostAsync("game/prog/save", fields);
            Assert.Equal((200, 1), (status, (int)body["code"]!));
        }

        // Ordered by id, so the rows come back in the order they were posted.
        var attempts = await server.DbAsync(db => db.StageReports.OrderBy(r => r.Id).Select(r => new { r.Level, r.Result, r.PlaySeconds, r.Score, r.Stars }).ToListAsync());
        // A report without a result is stored with nulls, not zeros, and earns no stars, while the
        // clear in 130 seconds earns 2. The casts in the first tuple make its parts nullable, so
        // that the nulls and plain numbers of the others fit the same type.
        Assert.Equal(
            [(1, (int?)0, (int?)2, (int?)0, 0), (2, null, null, null, 0), (1, 1, 130, 450, 2)],
            attempts.Select(a => (a.Level, a.Result, a.PlaySeconds, a.Score, a.Stars)));

        IReadOnlyList<Admin.ProgressRow> rows = [];
        await server.AdminAsync(async admin => rows = await admin.ProgressAsync(null, null));
        var row = Assert.Single(rows);
        // One level cleared out of three attempts: the failed try and the report without a result
        // add to the attempts only. The last stage is that of the latest report, 3-2-1, not the
        // highest level reported.
        Assert.Equal((1, 3, "3-2-1"), (row.LevelsCleared, row.Attempts, row.LastStage));
        // The test never advances the clock, so the time of the last report still equals the
        // present.
        Assert.Equal(server.Clock.GetUtcNow().UtcDateTime, row.LastPlayedUtc);
    }

    [SkippableFact]
    public async Task A_report_sent_again_after_a_lost_reply_is_stored_once_and_its_words_link_to_it()
    {
        var (server, uuid, userNo) = await SignedInAsync();
        await using var _ = server;
        // One id shared by the stage report and its words: it marks a repeat as the same attempt
        // and ties the words to their report.
        var attempt = ("attemptId", "0123456789abcdef");
        // The second word is sent in capitals and must be stored in the spelling of the word
        // table.
        var words = WordsJson((Grade3[0], true, 2), (Grade3[1].ToUpperInvariant(), false, 0));
        // The second round sends exactly the same requests again, as a game would after losing the
        // reply. Both rounds must answer 1, so that the game can stop retrying.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(1, (int)(await server.PostAsync("game/prog/save", Save(userNo, uuid, 1, ("result", "0"), ("playSeconds", "40"), ("score", "10"), attempt))).Body["code"]!);
            Assert.Equal(1, (int)(await server.PostAsync("game/prog/words", Words(userNo, uuid, words, attempt))).Body["code"]!);
        }

        // SingleAsync throws on a second row, so this line itself proves that the report was
        // stored once.
        var report = await server.DbAsync(db => db.StageReports.SingleAsync());
        var rows = await server.DbAsync(db => db.WordResults.OrderBy(w => w.Id).ToListAsync());
        Assert.Equal([(Grade3[0], true, 2), (Grade3[1], false, 0)], rows.Select(w => (w.Word, w.Found, w.Hits)));
        // The numbers 3, 2, 1 and 0 are the grade, stage, level and result that Words sends. Each
        // word row must carry them itself, besides its link to the report.
        Assert.All(rows, w => Assert.Equal((report.Id, report.PupilId, 3, 2, 1, 0), (w.StageReportId!.Value, w.PupilId, w.Grade, w.Stage, w.Level, w.Result)));

        // Without an attempt id (or before its stage report) the words are kept all the same, unlinked.
        Assert.Equal(1, (int)(await server.PostAsync("game/prog/words", Words(userNo, uuid, WordsJson((Grade3[2], true, 1))))).Body["code"]!);
        // Grade3[2] was not sent before, so the filter finds just the row of this last post.
        Assert.Null(await server.DbAsync(db => db.WordResults.Where(w => w.Word == Grade3[2]).Select(w => w.StageReportId).SingleAsync()));
    }

    [SkippableFact]
    public async Task Reports_no_game_could_have_sent_are_refused_with_400_and_store_nothing()
    {
        var (server, uuid, userNo) = await SignedInAsync();
        await using var _ = server;
        // Finds a word of grade 6 that grade 3 lacks, so that only the grade can make it wrong. It
        // has to be out var _, because a plain out _ would mean the local variable declared above.
        var otherGrade = WordTable.Shipped.WordsOf(6).First(w => !WordTable.Shipped.TryFind(3, w, out var _));
        // A valid list, so a case built on it can fail only through what the case itself changes.
        var ok = WordsJson((Grade3[0], true, 1));
        // Each case spoils one request: bad numbers and ids, text that is not a list of words,
        // wrong or missing parts, words outside the grade, repeats, and absent fields. The 17,000
        // blanks leave the JSON valid, so it is the length that must be refused. In the raw
        // strings a surrogate stays written as an escape, and is decoded only when the server
        // parses the JSON.
        var cases = new (string Path, (string, string)[] Fields)[]
        {
            ("game/prog/save", Save(userNo, uuid, 1, ("result", "2"))),
            ("game/prog/save", Save(userNo, uuid, 1, ("result", "1"), ("playSeconds", "-1"))),
            ("game/prog/save", Save(userNo, uuid, 1, ("result", "1"), ("playSeconds", "10"), ("score", "lots"))),
            ("game/prog/save", Save(userNo, uuid, 1, ("result", "1"), ("attemptId", "NOT-HEX!"))),
            ("game/prog/words", Words(userNo, uuid, "not json")),
            ("game/prog/words", Words(userNo, uuid, """{"word":"x"}""")),
            ("game/prog/words", Words(userNo, uuid, "[]")),
            ("game/prog/words", Words(userNo, uuid, "[" + string.Join(",", Enumerable.Repeat("""{"word":"a","found":true,"hits":0}""", 65)) + "]")),
            ("game/prog/words", Words(userNo, uuid, $$"""[{"word":"{{Grade3[0]}}","found":"yes","hits":1}]""")),
            ("game/prog/words", Words(userNo, uuid, $$"""[{"word":"{{Grade3[0]}}","found":true}]""")),
            ("game/prog/words", Words(userNo, uuid, WordsJson((Grade3[0], true, -1)))),
            ("game/prog/words", Words(userNo, uuid, WordsJson((otherGrade, true, 1)))),
            ("game/prog/words", Words(userNo, uuid, WordsJson(("cat'; DROP TABLE \"WordResults\"; --", true, 1)))),
            ("game/prog/words", Words(userNo, uuid, WordsJson((Grade3[0], true, 1), (Grade3[0], false, 0)))),
            ("game/prog/words", Words(userNo, uuid, $$"""[{"word":"{{Grade3[0]}}","found":true,"hits":1,"x":[[[[1]]]]}]""")),
            ("game/prog/words", Words(userNo, uuid, ok + new string(' ', 17_000))),
            // A repeated name and lone surrogates, which once failed the server (500).
            ("game/prog/words", Words(userNo, uuid, $$"""[{"word":"{{Grade3[0]}}","word":"{{Grade3[1]}}","found":true,"hits":1}]""")),
            ("game/prog/words", Words(userNo, uuid, """[{"word":"\uD800","found":true,"hits":1}]""")),
            ("game/prog/words", Words(userNo, uuid, $$"""[{"word\uDC00":"{{Grade3[0]}}","found":true,"hits":1}]""")),
            ("game/prog/words", [.. Words(userNo, uuid, ok).Where(f => f.Item1 != "result")]),
            ("game/prog/words", [.. Words(userNo, uuid, ok).Where(f => f.Item1 != "words")]),
        };
        foreach (var (path, fields) in cases)
        {
            var (status, body) = await server.PostAsync(path, fields);
            // The message prints path, fields and reply, since the status alone would not tell
            // which case failed.
            Assert.True(status == 400, $"{path} {string.Join("&", fields)} got {status} {body}");
            Assert.False(string.IsNullOrEmpty((string?)body["message"]));
        }

        // No valid request was sent in this test, so both tables must still be empty after all the
        // cases.
        Assert.Equal(0, await server.DbAsync(db => db.StageReports.CountAsync()));
        Assert.Equal(0, await server.DbAsync(db => db.WordResults.CountAsync()));
    }

    [SkippableFact]
    public async Task Due_words_come_from_the_word_rows_replayed_through_the_boxes_most_overdue_first()
    {
        var (server, uuid, userNo) = await SignedInAsync();
        await using var _ = server;
        // Each name tells what will be reported of the word: found on day 0, missed on days 0 and
        // 1, or missed on day 0 and found on day 1.
        var (found, missedTwice, missedThenFound) = (Grade3[0], Grade3[1], Grade3[2]);
        // A login lasts hours, not days: each day the pupil signs in again.
        async Task<List<string>> DueAsync()
        {
            (uuid, userNo) = await server.SignInAsync("minsu");
            // The sign-in above assigns the test's own uuid and userNo, so the words posted after
            // a call to DueAsync also go out under the new token.
            var (status, body) = await server.PostAsync("game/get/prog/words", [("uuid", uuid), ("gameId", "8")]);
            Assert.Equal((200, 1), (status, (int)body["code"]!));
            return [.. body["data"]!["words"]!.AsArray().Select(w => (string)w!)];
        }

        // Day 0: found, missed, missed.  Day 1: missed, found.
        await server.PostAsync("game/prog/words", Words(userNo, uuid, WordsJson((found, true, 1), (missedTwice, false, 0), (missedThenFound, false, 0))));
        // A missed word goes to box 1 and is due after one day; a found one rises to box 2 and is
        // due after two. So on day 1 the two missed words are due and the found one is not.
        server.Clock.Advance(TimeSpan.FromDays(1));
        // Words due at one moment come in the order of their names.
        Assert.Equal(new[] { missedTwice, missedThenFound }.Order(StringComparer.Ordinal), await DueAsync());
        // The word missed again stays in box 1 and is due on day 2. The other rises to box 2, and
        // its two days count from now, which gives day 3.
        await server.PostAsync("game/prog/words", Words(userNo, uuid, WordsJson((missedTwice, false, 0), (missedThenFound, true, 2))));

        // Now box 2 (due day 2), box 1 (due day 2) and box 2 (due day 3).
        Assert.Empty(await DueAsync());
        server.Clock.Advance(TimeSpan.FromDays(1));
        // Day 2: one word waited two days from day 0, the other one day from day 1. Both fall due
        // at the same moment, so their names decide the order.
        Assert.Equal(new[] { found, missedTwice }.Order(StringComparer.Ordinal), await DueAsync());
        server.Clock.Advance(TimeSpan.FromDays(1));
        // Day 3: the first two are still listed, because asking for due words does not answer
        // them. They are a day overdue and so come before the word that has only now fallen due.
        Assert.Equal([.. new[] { found, missedTwice }.Order(StringComparer.Ordinal), missedThenFound], await DueAsync());

        var (guestUuid, _) = await server.SignInAsync(server.Options.GuestLoginId, server.Options.GuestPassword);
        // A guest holds a valid token but gets no list, hence -1; the unknown token on the next
        // line gives -3.
        Assert.Equal(-1, (int)(await server.PostAsync("game/get/prog/words", [("uuid", guestUuid), ("gameId", "8")])).Body["code"]!);
        Assert.Equal(-3, (int)(await server.PostAsync("game/get/prog/words", [("uuid", "0000000000000000"), ("gameId", "8")])).Body["code"]!);
    }

    [SkippableFact]
    public async Task Words_of_a_guest_or_under_another_pupils_token_are_not_kept()
    {
        var (server, uuid, _) = await SignedInAsync();
        await using var _ = server;
        await server.AddPupilsAsync("jiwoo");
        var (_, otherNo) = await server.SignInAsync("jiwoo");
        var (guestUuid, guestNo) = await server.SignInAsync(server.Options.GuestLoginId, server.Options.GuestPassword);
        var words = WordsJson((Grade3[0], true, 1));

        // Jiwoo's number is sent with minsu's token, so the words must not be stored for either
        // pupil.
        Assert.Equal(-3, (int)(await server.PostAsync("game/prog/words", Words(otherNo, uuid, words))).Body["code"]!);
        // Here number and token belong together, so the different code shows that it is being a
        // guest that counts.
        Assert.Equal(-1, (int)(await server.PostAsync("game/prog/words", Words(guestNo, guestUuid, words))).Body["code"]!);
        Assert.Equal(0, await server.DbAsync(db => db.WordResults.CountAsync()));
    }
}

public sealed class SqliteAttemptTests : AttemptTests
{
    /// <summary>
    /// SQLite needs no waiting here, so the database is wrapped in a finished task to fit the base
    /// method.
    /// </summary>
    private protected override Task<TestDatabase> NewDatabaseAsync() => Task.FromResult(TestDatabase.Sqlite());
}

public sealed class PostgresAttemptTests : AttemptTests
{
    private protected override Task<TestDatabase> NewDatabaseAsync() => TestDatabase.PostgresAsync();
}
