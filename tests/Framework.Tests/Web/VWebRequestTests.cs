/*
 * Checks how web calls are addressed, sent and read back. The first class tests the static
 * functions of VWebBase: MakeUrl builds the address, and ParseWebResponse reads a JSON array with
 * the status word in element 0 and the payload in element 1. The second sends calls through
 * VWebRequest and VEngineWebRequest to a ContentService, which records the requests it receives
 * for the assertions. VWebBase.BaseUrl is static, so the constructor points it at the service,
 * some tests point it elsewhere, and Dispose puts the saved value back.
 */
using System.Text.Json;
using Velnix.Network;
using Wordvale.Engine;

namespace Velnix.Tests.Web;

public sealed class VWebBaseTests
{
    /// <summary>
    /// Public because VWebRequestTests uses it as well, for replies and as a request body.
    /// </summary>
    public sealed class Payload
    {
        /// <summary>
        /// System.Text.Json skips fields unless told to include them, so these tests also pin that
        /// fields are read and written, under the exact name "x".
        /// </summary>
        public int x;
    }

    /// <summary>
    /// Segments alternate between name and value, and an empty list adds no question mark. Text
    /// outside ASCII is escaped as UTF-8, so the two letters of 사과 become six escaped bytes.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "http://h/api/user")]
    [InlineData(new[] { "id", "7", "mode", "full" }, "http://h/api/user?id=7,mode=full")]
    // Escaped, so a value cannot add a pair, a parameter or a fragment, nor a name a value.
    [InlineData(new[] { "id", "7,admin=1" }, "http://h/api/user?id=7%2Cadmin%3D1")]
    [InlineData(new[] { "id", "1&role=admin#x" }, "http://h/api/user?id=1%26role%3Dadmin%23x")]
    [InlineData(new[] { "a b=", "사과" }, "http://h/api/user?a%20b%3D=%EC%82%AC%EA%B3%BC")]
    public void MakeUrl_joins_escaped_pairs_with_commas(string[] segments, string expected) =>
        Assert.Equal(expected, VWebBase.MakeUrl("http://h/api", "user", [.. segments]));

    /// <summary>
    /// The name is split at slashes and its parts are escaped one by one: "?" turns into %3F, while
    /// the slash in "user/info" stays a separator.
    /// </summary>
    [Theory]
    [InlineData("user?admin=1", "http://h/api/user%3Fadmin%3D1")]
    [InlineData("user/info", "http://h/api/user/info")]
    public void Method_names_are_escaped_by_path_part(string method, string expected) =>
        Assert.Equal(expected, VWebBase.MakeUrl("http://h/api", method, []));

    [Theory]
    [InlineData("../admin")]
    [InlineData("a/./b")]
    public void Method_names_may_not_climb(string method) =>
        Assert.Throws<ArgumentException>(() => VWebBase.MakeUrl("http://h/api", method, []));

    [Fact]
    public void An_odd_list_of_segments_is_a_clear_error()
    {
        // A lone "id" has no value to go with it; the message must say that pairs are expected.
        var e = Assert.Throws<ArgumentException>(() => VWebBase.MakeUrl("http://h/api", "user", ["id"]));
        Assert.Contains("pairs", e.Message);
    }

    /// <summary>
    /// An empty word means success and comes back as "", whereas a first element of another type,
    /// such as 3, gives null.
    /// </summary>
    [Theory]
    [InlineData("[\"\",{\"x\":1}]", "")]
    [InlineData("[\"Invalid_ID\"]", "Invalid_ID")]
    [InlineData("[3,\"x\"]", null)]
    public void The_status_word_is_element_0_when_it_is_a_string(string reply, string? status) =>
        Assert.Equal(status, VWebBase.ParseWebResponse(reply));

    /// <summary>
    /// "[]" and the object are valid JSON, so here the parse itself has to reject the shape.
    /// ThrowsAny also accepts types derived from JsonException, which the JSON reader throws for
    /// malformed text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"a\":1}")]
    [InlineData("<html>")]
    public void An_envelope_that_is_no_array_fails_the_plain_parse(string reply) =>
        Assert.ThrowsAny<JsonException>(() => VWebBase.ParseWebResponse(reply));

    [Fact]
    public void The_typed_parse_reads_the_payload_and_turns_errors_into_the_status()
    {
        // Unlike the plain parse, this form does not throw on a bad reply: the problem becomes the
        // status and the data stays null.
        var (status, data) = VWebBase.ParseWebResponse<Payload>("[\"\",{\"x\":1}]");
        Assert.Equal(VApiReturnStatus.OK, status);
        Assert.Equal(1, data!.x);

        (status, data) = VWebBase.ParseWebResponse<Payload>("[\"Invalid_ID\"]");
        Assert.Equal(VApiReturnStatus.Invalid_ID, status);
        Assert.Null(data);

        (status, data) = VWebBase.ParseWebResponse<Payload>("not json");
        Assert.False(string.IsNullOrEmpty(status));
        Assert.Null(data);

        (status, data) = VWebBase.ParseWebResponse<Payload>("[\"\",\"not an object\"]");
        // The envelope is sound here but its payload is a string, so success in element 0 must not
        // hide the failed conversion.
        Assert.Contains("JSON", status);
        Assert.Null(data);
    }
}

[Collection(FrameworkStatics.Name)]
public sealed class VWebRequestTests : IDisposable
{
    private readonly FrameworkHost _fw = new();
    private readonly ContentService _service;
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the address before it
    /// is overwritten.
    /// </summary>
    private readonly string _savedBase = VWebBase.BaseUrl;

    public VWebRequestTests()
    {
        VWebClient.ResetForTests();
        // A constructor cannot await, so it blocks until the service is up and its Url can be
        // used.
        _service = ContentService.StartAsync().GetAwaiter().GetResult();
        VWebBase.BaseUrl = _service.Url + "/api";
    }

    public void Dispose()
    {
        // Restored first, so the static address no longer points at the service once that is
        // stopped.
        VWebBase.BaseUrl = _savedBase;
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        VWebClient.ResetForTests();
        _fw.Dispose();
    }

    /// <summary>
    /// Runs the call on the framework's host and blocks until its result is there, with a grace of
    /// 30 seconds.
    /// </summary>
    private T Run<T>(Func<Task<T>> body) => _fw.Host.Run(body, outsideWorkGrace: TimeSpan.FromSeconds(30));

    [Fact]
    public void Typed_calls_read_the_envelope_through_the_rest_client()
    {
        var (status, data) = Run(() => VWebRequest.SendWebMessage<VWebBaseTests.Payload>(eWebRequestMethod.Get, "user", ["id", "7"]));
        Assert.Equal("", status);
        Assert.Equal(1, data!.x);
        // Single also proves that the call was sent once, without a repeat.
        var seen = Assert.Single(_service.Requests);
        Assert.Equal(("GET", "/api/user", "?id=7"), (seen.Method, seen.Path, seen.Query));

        // The plain form returns only the status word.
        Assert.Equal("Invalid_ID", Run(() => VWebRequest.SendWebMessage(eWebRequestMethod.Delete, "missing", [])));
        Assert.Equal("", Run(() => VWebRequest.SendWebMessage(eWebRequestMethod.Post, "user", new VWebBaseTests.Payload { x = 3 })));
        // An object argument travels as its JSON text in the body.
        Assert.Equal("{\"x\":3}", _service.Requests.Last().BodyText);
        Assert.Equal("Invalid_ID", Run(() => VWebRequest.SendWebMessage(eWebRequestMethod.Put, "missing", new Dictionary<string, string>())));
    }

    [Theory]
    [InlineData(eWebRequestMethod.Head)]
    [InlineData(eWebRequestMethod.Post)]
    [InlineData(eWebRequestMethod.Options)]
    public void A_method_a_form_does_not_send_is_WrongUse_and_sends_nothing(eWebRequestMethod method)
    {
        Assert.Equal(VWebRequest.WrongUse, Run(() => VWebRequest.SendWebMessage(method, "user", [])));
        Assert.Equal(VWebRequest.WrongUse, Run(() => VWebRequest.SendWebMessage<VWebBaseTests.Payload>(method, "user", [])).Status);
        // POST is wrong only with a list of segments; with an object it is a valid call, as the
        // test above shows, so this overload is tried with HEAD and OPTIONS alone.
        if (method != eWebRequestMethod.Post)
        {
            Assert.Equal(VWebRequest.WrongUse, Run(() => VWebRequest.SendWebMessage(method, "user", (object)"data")));
        }

        // WrongUse must be decided before anything goes out.
        Assert.Empty(_service.Requests);
    }

    [Fact]
    public void A_failed_call_arrives_as_an_empty_reply()
    {
        // The plain form fails with the reader's error, the typed one reports it as the status.
        VWebBase.BaseUrl = _service.Url;
        // The 500 reply is reduced to empty text, and parsing that throws, as the "" case of the
        // envelope tests shows.
        Assert.ThrowsAny<JsonException>(() => Run(() => VWebRequest.SendWebMessage(eWebRequestMethod.Get, "status/500", [])));
        var (status, data) = Run(() => VWebRequest.SendWebMessage<VWebBaseTests.Payload>(eWebRequestMethod.Patch, "user", new object()));
        Assert.False(string.IsNullOrEmpty(status));
        Assert.Null(data);
        // The PATCH never reached the service, yet the typed call still reported a status.
        Assert.DoesNotContain(_service.Requests, r => r.Method == "PATCH");
    }

    [Fact]
    public void Engine_requests_send_gets_forms_and_puts()
    {
        var (status, data) = Run(() => VEngineWebRequest.SendWebMessage<VWebBaseTests.Payload>(eWebRequestMethod.Get, "user", ["id", "7"]));
        Assert.Equal("", status);
        Assert.Equal(1, data!.x);

        Assert.Equal("Invalid_ID", Run(() => VEngineWebRequest.SendWebMessage(eWebRequestMethod.Post, "missing", new Dictionary<string, string> { ["a"] = "1 2" })));
        // Form encoding writes a space as "+", so the value "1 2" arrives as 1+2.
        Assert.Equal("a=1+2", _service.Requests.Last().BodyText);
        Run(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "missing", ["k=v&x", "y"]));
        // With segments, a POST carries the escaped pair in the query and the escaped name alone
        // in the body.
        Assert.Equal(("?k%3Dv%26x=y", "k%3Dv%26x"), (_service.Requests.Last().Query, _service.Requests.Last().BodyText));
        Run(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Put, "missing", (object)"text"));
        Assert.Equal(("PUT", "text"), (_service.Requests.Last().Method, _service.Requests.Last().BodyText));
        Run(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "missing", new List<WebFormPart> { WebFormPart.Field("f", "v") }, "bnd"u8.ToArray()));
        // A multipart body starts its parts with two hyphens and the boundary, here the bytes of
        // "bnd".
        Assert.Contains("--bnd", _service.Requests.Last().BodyText);

        Assert.Equal("", Run(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Delete, "user", [])));
        // PUT takes text, as above, but not a number; POST in turn refuses plain text.
        Assert.Throws<ArgumentException>(() => Run(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Put, "user", 42)));
        Assert.Throws<ArgumentException>(() => Run(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "user", "plain")));
    }

    [Fact]
    public void Engine_requests_keep_error_bodies_and_log_only_connection_errors()
    {
        VWebBase.BaseUrl = _service.Url;
        // The text form hands back the body of a 404 and logs no error, as the service did answer.
        Assert.Equal("error body", Run(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Get, "status/404", [])));
        Assert.Empty(_fw.Log.Messages(LogSeverity.Error));
        // Nothing is expected to listen on port 1, so the connection itself fails: empty text and
        // one logged error.
        VWebBase.BaseUrl = "http://127.0.0.1:1/api";
        Assert.Equal("", Run(() => VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Get, "user", [])));
        Assert.Single(_fw.Log.Messages(LogSeverity.Error));
    }
}
