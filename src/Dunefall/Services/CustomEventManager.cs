using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Resources;
using Dunefall.Gameplay;
using Dunefall.Services.Pelican;
using Application = Dunefall.Engine.App.Application;

namespace Dunefall.Services;

/// <summary>
/// Reports a few player events (start, finished levels, buildings built, a share, quit) to the game's own event
/// service: one JSON envelope per event, posted and forgotten. Nothing is read back, retried or queued, and the
/// frame never waits for the network. The player id travels in the envelope only; it is never written to the log.
/// </summary>
public class CustomEventManager : Component
{
    /// <summary>Where the service address and the debug switch are kept.</summary>
    public const string SettingsName = "services/events.json";

    /// <summary>Longest a request may take before the client gives up on it.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>At quit the process is about to end: the quit message gets this long to leave.</summary>
    public static readonly TimeSpan QuitSendWait = TimeSpan.FromMilliseconds(500);

    private static CustomEventManager? _instance;
    private static HttpClient? http;
    private static IGameAnalytics analytics = new LoggingGameAnalytics();

    public static CustomEventManager? Instance => _instance;

    /// <summary>Address of the event service.</summary>
    public string url = "";

    /// <summary>Address used while debugging against a service on this machine.</summary>
    public string localUrl = "http://localhost:7071/api/Event";

    public bool debugWithLocalUrl;

    /// <summary>The engine-side analytics that hears of buildings; tests put a recording one here.</summary>
    public static IGameAnalytics Analytics
    {
        get => analytics;
        set => analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The one client every message goes through. Tests hand in a handler so nothing reaches the network; null
    /// goes back to the platform's.
    /// </summary>
    public static void SetHttpHandler(HttpMessageHandler? handler)
    {
        var old = http;
        http = handler is null ? null : new HttpClient(handler, disposeHandler: false) { Timeout = RequestTimeout };
        old?.Dispose();
    }

    // Redirects are followed by hand (see Post): the platform's handler would follow one to any host and send the
    // body, player id included, along with it.
    private static HttpClient Http => http ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = RequestTimeout };

    /// <summary>Most redirects followed for one message.</summary>
    public const int MaxRedirects = 3;

    // Compact, fields in declaration order; quotes inside strings escaped with a backslash, which is what keeps
    // the cleaning below away from the members of the embedded content record.
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly Regex EmptyMemberWithCommaAfter = new("\"\\w+?\":\"\",", RegexOptions.CultureInvariant);
    private static readonly Regex EmptyMemberWithCommaBefore = new(",\"\\w+?\":\"\"", RegexOptions.CultureInvariant);
    private static readonly Regex EmptyMember = new("\"\\w+?\":\"\"", RegexOptions.CultureInvariant);

    private bool settingsRead;
    private bool reportedNoAddress;

    protected override void Awake()
    {
        _instance = this;
        Application.Quitting -= OnApplicationQuit;
        Application.Quitting += OnApplicationQuit;
        ReadSettings();
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= OnApplicationQuit;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The application started; <paramref name="isNewPlayer"/> when the player id was made in this start.</summary>
    public virtual void OnStart(bool isNewPlayer)
    {
        try
        {
            Send(nameof(Pelican.Start), Serialize(new Start { AppVersion = Application.Version, IsNewPlayer = isNewPlayer }));
        }
        catch (Exception e) { Log.Error(e.Message, this); }
    }

    /// <summary>A level of either type was finished (the rewards screen opened).</summary>
    public void OnLevelFinish(LevelInfo level)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(level);
            Send(nameof(FinishLevel), Serialize(new FinishLevel { Index = level.LevelIndex, Type = level.LevelType.ToString() }));
        }
        catch (Exception e) { Log.Error(e.Message, this); }
    }

    /// <summary>The town built the building at <paramref name="buildingNum"/> in its list.</summary>
    public void OnBuild(int buildingNum)
    {
        // Each report on its own: a failing analytics call must not keep the service message from going out.
        try
        {
            if (!Application.IsEditor)
                Analytics.CustomEvent("build", new Dictionary<string, object> { ["num"] = buildingNum });
        }
        catch (Exception e) { Log.Error(e.Message, this); }
        try
        {
            SendGeneral("build" + buildingNum.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) { Log.Error(e.Message, this); }
    }

    public void OnFacebookShare()
    {
        try { SendGeneral("facebookshare"); }
        catch (Exception e) { Log.Error(e.Message, this); }
    }

    /// <summary>The host is about to exit: the quit message is sent and given a moment to leave.</summary>
    public void OnApplicationQuit()
    {
        try
        {
            var request = SendGeneral("quit");
            request?.Wait(QuitSendWait);
        }
        catch (Exception e) { Log.Error(e.Message, this); }
    }

    /// <summary>Advertisement notifications: no report is made for them.</summary>
    public void RewardedVideoAdRewardedEvent(string placement) { }

    public void OnAdReady(string placementId) { }

    /// <summary>Wraps <paramref name="content"/> (a record's JSON text) in an envelope and posts it.</summary>
    /// <returns>The running request, or null when nothing was sent.</returns>
    public Task? Send(string type, string content)
    {
        var message = new PelicanMessage
        {
            Id = Guid.NewGuid().ToString("D"),
            PlayerId = DataStore.GetString(DataKeys.PlayerId, ""),
            Type = type,
            Content = content,
            Ts = GetCurrentMillisecondsInUTC().ToString(CultureInfo.InvariantCulture),
        };
        return SendToService(message);
    }

    /// <summary>Milliseconds since 1970-01-01 UTC, fraction dropped.</summary>
    public static ulong GetCurrentMillisecondsInUTC()
    {
        var since = Clock.Current.UtcNow - DateTime.UnixEpoch;
        return since.Ticks <= 0 ? 0UL : (ulong)since.Ticks / TimeSpan.TicksPerMillisecond;
    }

    /// <summary>
    /// Starts the POST of the envelope and returns at once; whether it arrives is not examined. A failure to build
    /// or start the request is logged and the message is lost.
    /// </summary>
    /// <returns>The running request (which never faults), or null when nothing was sent.</returns>
    public Task? SendToService(PelicanMessage postObject)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(postObject);
            var address = debugWithLocalUrl ? localUrl : url;
            if (string.IsNullOrWhiteSpace(address))
            {
                if (!reportedNoAddress) Log.Info("Event service address is not set; events are not sent", this);
                reportedNoAddress = true;
                return null;
            }
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                throw new InvalidOperationException($"Event service address '{address}' is not an http or https address");

            var body = Encoding.UTF8.GetBytes(HandlePostData(Serialize(postObject)));
            var client = Http;
            // Off the main thread from the first byte: name lookup and connecting happen inside the client.
            return Task.Run(async () =>
            {
                try
                {
                    await Post(client, uri, body).ConfigureAwait(false);
                }
                catch
                {
                    // an unreachable or failing service goes unnoticed by design: nothing is retried
                }
            });
        }
        catch (Exception e)
        {
            Log.Error(e.Message, this);
            return null;
        }
    }

    /// <summary>
    /// Posts the body to <paramref name="service"/>. A redirect is followed only while it stays on the service's own
    /// host (the same port, or https in place of http): the message and the player id in it go nowhere else.
    /// </summary>
    private static async Task Post(HttpClient client, Uri service, byte[] body)
    {
        var target = service;
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, target);
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            using var response = await client.SendAsync(request).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code is < 300 or > 399 || response.Headers.Location is not { } location) return;
            var next = location.IsAbsoluteUri ? location : new Uri(target, location);
            if (!SameService(service, next))
            {
                Log.Warning($"Event service redirected to another host ({next.Host}); the message was not sent there");
                return;
            }
            if (hop >= MaxRedirects) return;
            target = next;
        }
    }

    private static bool SameService(Uri service, Uri next)
        => string.Equals(service.Host, next.Host, StringComparison.OrdinalIgnoreCase)
           && (next.Port == service.Port || (next.Scheme == Uri.UriSchemeHttps && next.IsDefaultPort))
           && (next.Scheme == Uri.UriSchemeHttps || next.Scheme == service.Scheme);

    /// <summary>
    /// The body as the service wants it: language placeholders turned into tags, and every envelope member whose
    /// value is the empty string left out together with one comma beside it.
    /// </summary>
    public static string HandlePostData(string oldData)
    {
        ArgumentNullException.ThrowIfNull(oldData);
        var data = oldData.Replace("thisShouldBeENHyphenUS", "en-US", StringComparison.Ordinal)
            .Replace("thisShouldBeZHHyphenCN", "zh-CN", StringComparison.Ordinal);
        data = EmptyMemberWithCommaAfter.Replace(data, "");
        data = EmptyMemberWithCommaBefore.Replace(data, "");
        data = EmptyMember.Replace(data, "");
        return data;
    }

    /// <summary>A record as the engine's serializer writes it: compact, fields in order.</summary>
    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, JsonOptions);

    private Task? SendGeneral(string data) => Send(nameof(General), Serialize(new General { Data = data }));

    private void ReadSettings()
    {
        if (settingsRead) return;
        settingsRead = true;
        if (!ContentResources.Exists(SettingsName)) return;
        try
        {
            var settings = EventServiceSettings.LoadShipped();
            url = settings.Url ?? "";
            localUrl = settings.LocalUrl ?? localUrl;
            debugWithLocalUrl = settings.DebugWithLocalUrl;
        }
        catch (InvalidDataException e)
        {
            // Reporting is optional to play: bad settings leave it off, with the reason in the log.
            Log.Error(e.Message, this);
        }
    }
}

/// <summary>The layout of "services/events.json".</summary>
public sealed class EventServiceSettings
{
    public string? Url = "";
    public string? LocalUrl = "http://localhost:7071/api/Event";
    public bool DebugWithLocalUrl;

    public static EventServiceSettings LoadShipped()
    {
        var settings = ContentResources.LoadJson<EventServiceSettings>(CustomEventManager.SettingsName);
        settings.Check(CustomEventManager.SettingsName);
        return settings;
    }

    /// <summary>An address is empty (no reporting) or an absolute http or https address.</summary>
    public void Check(string source)
    {
        foreach (var (name, value) in new[] { (nameof(Url), Url), (nameof(LocalUrl), LocalUrl) })
            if (!string.IsNullOrEmpty(value) && !(Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
                throw new InvalidDataException($"{source}: {name} '{value}' is not an http or https address");
    }
}

/// <summary>The engine-side analytics service: one named event with data.</summary>
public interface IGameAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> data);
}

/// <summary>Stands in for the engine's analytics: writes the event to the log.</summary>
public sealed class LoggingGameAnalytics : IGameAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> data)
        => Log.Info("Analytics: " + name + " " + string.Join(",", data.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture))));
}
