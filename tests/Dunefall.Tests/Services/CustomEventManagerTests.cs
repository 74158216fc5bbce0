/*
 * Checks the messages CustomEventManager posts, cleans and logs. RecordingHandler takes the place
 * of the network, ManualClock fixes the timestamp and RecordingAnalytics collects the analytics
 * calls. These are installed through static members, so the constructor sets them before adding
 * the component and Dispose puts the old ones back. Requests may arrive after the call that caused
 * them, so tests read them through WaitFor, except where sending has surely finished.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Gameplay;
using Dunefall.Services;
using Dunefall.Services.Pelican;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Tests.Services;

public sealed class CustomEventManagerTests : IDisposable
{
    private const string ServiceUrl = "https://events.test/api/Event";
    /// <summary>
    /// The 123 milliseconds would be lost from the expected timestamp if it were rounded to whole
    /// seconds.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc);

    private readonly HeadlessHost host = new();
    private readonly RecordingHandler handler = new();
    private readonly RecordingAnalytics analytics = new();
    private readonly CaptureLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// values from before the test replaces them.
    /// </summary>
    private readonly IClock oldClock = Clock.Current;
    private readonly IGameAnalytics oldAnalytics = CustomEventManager.Analytics;
    private readonly CustomEventManager events;

    public CustomEventManagerTests()
    {
        KeyValueStorage.Current = new MemoryStorage();
        Clock.Current = new ManualClock(Now);
        CustomEventManager.SetHttpHandler(handler);
        CustomEventManager.Analytics = analytics;
        events = new SceneObject("Events").AddComponent<CustomEventManager>();
        events.url = ServiceUrl;
    }

    public void Dispose()
    {
        // The component goes first, while the recording handler and the fixed clock are still in
        // place, and at once, so it cannot answer a later test's quit notice.
        EngineObject.DestroyImmediate(events.SceneObject);
        CustomEventManager.SetHttpHandler(null);
        CustomEventManager.Analytics = oldAnalytics;
        Clock.Current = oldClock;
        KeyValueStorage.Current = new MemoryStorage();
        log.Dispose();
    }

    /// <summary>
    /// Unsigned milliseconds since the Unix epoch, kept as text because the envelope carries Ts as
    /// a string.
    /// </summary>
    private static readonly string TsText = ((ulong)(Now - DateTime.UnixEpoch).TotalMilliseconds).ToString();

    [Fact]
    public void Quitting_posts_a_general_quit_envelope_without_a_player_id_member_when_none_is_stored()
    {
        Application.NotifyQuitting(); // the quit message waits a moment, so it has been handed over when this returns

        var sent = handler.Single(ServiceUrl);
        Assert.Equal(HttpMethod.Post, sent.Method);
        Assert.Equal("application/json", sent.ContentType);
        // The id differs on each run, so the pattern checks only its lower-case GUID form and
        // captures the remaining members for an exact comparison.
        var m = Regex.Match(sent.Body, "^\\{\"Id\":\"([0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12})\",(.*)\\}$");
        Assert.True(m.Success, sent.Body);
        // Content is itself JSON stored in a string, hence its escaped quotes.
        Assert.Equal("\"Type\":\"General\",\"Content\":\"{\\\"Data\\\":\\\"quit\\\"}\",\"Ts\":\"" + TsText + "\"", m.Groups[2].Value);
        Assert.DoesNotContain("PlayerId", sent.Body);
    }

    [Fact]
    public async Task The_envelope_carries_its_fields_in_order_and_the_player_id_stays_out_of_the_log()
    {
        const string playerId = "0f8fad5b-d9cb-469f-a165-70867728950e";
        DataStore.SetString(DataKeys.PlayerId, playerId);

        // Awaiting the direct Send puts it first in the list. OnLevelFinish has to produce the
        // same envelope for the same level, so one pattern serves both.
        await events.Send("FinishLevel", CustomEventManager.Serialize(new FinishLevel { Index = 4, Type = LevelType.Balloon.ToString() }))!;
        events.OnLevelFinish(new LevelInfo(LevelType.Balloon, 4));
        var bodies = handler.WaitFor(2).Select(r => r.Body).ToArray();

        foreach (var body in bodies)
        {
            var m = Regex.Match(body, "^\\{\"Id\":\"[0-9a-f-]{36}\",\"PlayerId\":\"" + playerId + "\",\"Type\":\"FinishLevel\",\"Content\":\"(.*)\",\"Ts\":\"(\\d+)\"\\}$");
            Assert.True(m.Success, body);
            Assert.Equal("{\\\"Index\\\":4,\\\"Type\\\":\\\"Balloon\\\"}", m.Groups[1].Value);
            Assert.Equal(TsText, m.Groups[2].Value);
        }
        // The opening {"Id":" is 7 characters, the id 36 and its closing quote 1, so the first 44
        // cover just the id member.
        Assert.NotEqual(bodies[0][..44], bodies[1][..44]); // every message its own id
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(playerId));
    }

    [Fact]
    public void Start_reports_the_version_and_whether_the_player_is_new()
    {
        events.OnStart(true);
        var body = handler.WaitFor(1)[0].Body;
        Assert.Contains("\"Type\":\"Start\",\"Content\":\"{\\\"AppVersion\\\":\\\"" + Application.Version + "\\\",\\\"IsNewPlayer\\\":true}\"", body);
    }

    [Fact]
    public void Building_reports_to_analytics_and_to_the_service_even_when_analytics_fails()
    {
        events.OnBuild(3);
        Assert.Equal(("build", 3), analytics.Events.Single());
        Assert.Contains("\"Content\":\"{\\\"Data\\\":\\\"build3\\\"}\"", handler.WaitFor(1)[0].Body);

        // The recorder now throws. The error has to be caught and logged, and the message to the
        // service has to go out all the same.
        analytics.Fail = true;
        events.OnBuild(0);
        Assert.Contains("analytics down", log.Messages(LogLevel.Error));
        Assert.Contains("\"Content\":\"{\\\"Data\\\":\\\"build0\\\"}\"", handler.WaitFor(2)[1].Body);
    }

    [Fact]
    public async Task Debugging_sends_to_the_local_address_and_an_unreachable_service_goes_unnoticed()
    {
        events.debugWithLocalUrl = true;
        // The handler records a request before it throws, so the address used can still be read
        // below.
        handler.Fail = true;
        var request = events.Send("General", "{}");
        Assert.NotNull(request);
        await request; // completes without fault
        Assert.Equal("http://localhost:7071/api/Event", handler.WaitFor(1)[0].Url);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void Without_a_usable_address_nothing_is_sent_and_the_reason_is_logged(string address)
    {
        // An empty address, a scheme other than HTTP and text that is no address each make Send
        // return null instead of a task.
        events.url = address;
        Assert.Null(events.Send("General", "{}"));
        // The event methods have to cope with that null as well.
        events.OnFacebookShare();
        Assert.Empty(handler.Requests);
        // no address is how the game ships: a note in the log, not a warning on every start; a bad one is a warning
        Assert.Contains(log.Entries, e => (address == "" || e.Level != LogLevel.Info) && e.Message.Contains("address"));
    }

    /// <summary>
    /// Removing an empty member must take exactly one comma with it, wherever the member stands.
    /// Quotes inside Content are escaped, so an empty inner member does not count as one. The two
    /// long words are placeholders for en-US and zh-CN, and text without either case passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":\"a\",\"PlayerId\":\"\",\"Type\":\"t\"}", "{\"Id\":\"a\",\"Type\":\"t\"}")] // between
    [InlineData("{\"PlayerId\":\"\",\"Type\":\"t\"}", "{\"Type\":\"t\"}")] // first
    [InlineData("{\"Id\":\"a\",\"PlayerId\":\"\"}", "{\"Id\":\"a\"}")] // last
    [InlineData("{\"PlayerId\":\"\"}", "{}")] // alone
    [InlineData("{\"A\":\"\",\"B\":\"\",\"C\":\"x\"}", "{\"C\":\"x\"}")]
    [InlineData("{\"Id\":\"a\",\"Content\":\"{\\\"Data\\\":\\\"\\\"}\"}", "{\"Id\":\"a\",\"Content\":\"{\\\"Data\\\":\\\"\\\"}\"}")] // inner members untouched
    [InlineData("{\"Data\":\"thisShouldBeENHyphenUS thisShouldBeZHHyphenCN\"}", "{\"Data\":\"en-US zh-CN\"}")]
    [InlineData("{\"Id\":\"a\",\"Type\":\"t\"}", "{\"Id\":\"a\",\"Type\":\"t\"}")]
    public void Cleaning_leaves_out_empty_members_with_one_comma(string before, string after)
        => Assert.Equal(after, CustomEventManager.HandlePostData(before));

    [Fact]
    public void Records_serialize_compactly_in_field_order_with_backslash_escapes()
    {
        Assert.Equal("{\"ProductId\":\"p\",\"Price\":1.5,\"CurrencyCode\":\"EUR\",\"Reason\":\"say \\\"no\\\"\"}",
            CustomEventManager.Serialize(new IAPFailed { ProductId = "p", Price = 1.5, CurrencyCode = "EUR", Reason = "say \"no\"" }));
        Assert.Equal((ulong)(Now - DateTime.UnixEpoch).TotalMilliseconds, CustomEventManager.GetCurrentMillisecondsInUTC());
    }

    private sealed record Sent(HttpMethod Method, string Url, string? ContentType, string Body);

    private sealed class RecordingHandler : HttpMessageHandler
    {
        /// <summary>
        /// Serves only to wake WaitFor, while Requests keeps the full list in order of arrival.
        /// </summary>
        private readonly BlockingCollection<Sent> queue = new();
        public readonly ConcurrentQueue<Sent> Requests = new();
        /// <summary>
        /// Volatile because the test sets it while a send may read it on another thread.
        /// </summary>
        public volatile bool Fail;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
            var sent = new Sent(request.Method, request.RequestUri!.ToString(), request.Content?.Headers.ContentType?.MediaType, body);
            // Stored here before the queue is signalled, so a woken WaitFor already finds the
            // request in the list.
            Requests.Enqueue(sent);
            queue.Add(sent, cancellationToken);
            if (Fail) throw new HttpRequestException("no route to host");
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK);
        }

        /// <summary>The first <paramref name="count"/> requests, waiting for them to arrive.</summary>
        public List<Sent> WaitFor(int count)
        {
            // Uses the system time because the game's clock stands still in these tests. Each
            // TryTake waits at most 100 ms and then the count is checked again, so a leftover
            // signal does no harm. After ten seconds the assertion fails with the number received.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (Requests.Count < count && DateTime.UtcNow < deadline) queue.TryTake(out _, 100);
            Assert.True(Requests.Count >= count, $"expected {count} requests, got {Requests.Count}");
            return Requests.Take(count).ToList();
        }

        /// <summary>
        /// Does not wait, so it suits only requests known to have been sent already.
        /// </summary>
        public Sent Single(string url) => Assert.Single(Requests, r => r.Url == url);
    }

    private sealed class RecordingAnalytics : IGameAnalytics
    {
        public readonly List<(string, int)> Events = new();
        public bool Fail;

        public void CustomEvent(string name, IReadOnlyDictionary<string, object> data)
        {
            // Throws before recording, so a failed call leaves no entry in Events.
            if (Fail) throw new InvalidOperationException("analytics down");
            // The cast unboxes, so num has to be passed as an int and not as another number type.
            Events.Add((name, (int)data["num"]));
        }
    }
}
