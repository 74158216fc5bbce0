using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Dunefall.Data;
using Dunefall.Engine;
using Dunefall.Engine.Storage;
using Dunefall.Services;

namespace Dunefall.Tests.Services;

/// <summary>Real HTTP on this machine: the event service answers with redirects, one of them to another host.</summary>
public sealed class EventRedirectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CaptureLogSink log = new();
    private readonly Listener service = new("127.0.0.1");
    private readonly Listener elsewhere = new("127.0.0.2");
    private readonly CustomEventManager events;

    public EventRedirectTests()
    {
        KeyValueStorage.Current = new MemoryStorage();
        // This id is the marker that the same-host case looks for in both recorded bodies.
        DataStore.SetString(DataKeys.PlayerId, "6f9619ff-8b86-d011-b42d-00cf4fc964ff");
        CustomEventManager.SetHttpHandler(null); // the client the game itself uses
        events = new SceneObject("Events").AddComponent<CustomEventManager>();
        events.url = service.Url("/api/Event");
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(events.SceneObject);
        CustomEventManager.SetHttpHandler(null);
        KeyValueStorage.Current = new MemoryStorage();
        service.Dispose();
        elsewhere.Dispose();
        log.Dispose();
    }

    [Theory]
    [InlineData(307, "other host")]
    [InlineData(308, "other host")]
    [InlineData(302, "other host")]
    [InlineData(308, "same host")]
    public void The_body_never_reaches_a_host_other_than_the_service(int status, string where)
    {
        // The same-host target is a relative Location, the other an absolute address on 127.0.0.2.
        // Any path but /api/Event answers 200, so a followed redirect ends after one hop.
        var moved = where == "same host" ? "/api/Moved" : elsewhere.Url("/api/Event");
        service.Answer = path => path == "/api/Event" ? (status, moved) : (200, null);

        // Wait gives false after 20 seconds, which fails with the message instead of hanging the
        // run.
        Assert.True(events.Send("General", "{\"Data\":\"share\"}")!.Wait(TimeSpan.FromSeconds(20)), "the request did not finish");

        Assert.Empty(elsewhere.Received);
        var paths = service.Received.Select(r => r.Path).ToArray();
        if (where == "same host")
        {
            Assert.Equal(["/api/Event", "/api/Moved"], paths);
            // The second request must carry the body too, since a 308 keeps the method and
            // content.
            Assert.All(service.Received, r => Assert.Contains("6f9619ff-8b86-d011-b42d-00cf4fc964ff", r.Body));
        }
        else
        {
            Assert.Equal(["/api/Event"], paths);
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("127.0.0.2", StringComparison.Ordinal));
        }
    }

    /// <summary>A tiny HTTP server on one loopback address that records what it is sent.</summary>
    private sealed class Listener : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly string address;
        private readonly int port;

        public Listener(string address)
        {
            this.address = address;
            // Port 0 lets the system pick a free port, which the HTTP prefix must name explicitly.
            // The probe has to stop before the listener can bind that port.
            var probe = new TcpListener(IPAddress.Parse(address), 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            listener.Prefixes.Add($"http://{address}:{port}/");
            listener.Start();
            _ = Task.Run(Serve);
        }

        public ConcurrentQueue<(string Path, string Body)> Received { get; } = new();

        /// <summary>Status and Location for a request path.</summary>
        public Func<string, (int Status, string? Location)> Answer { get; set; } = _ => (200, null);

        public string Url(string path) => $"http://{address}:{port}{path}";

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending call throw, and that is how the loop
                // ends.
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                using var reader = new StreamReader(context.Request.InputStream);
                var path = context.Request.Url!.AbsolutePath;
                // Recorded before the response is closed, so a sender that has its answer can
                // already find its request in the queue.
                Received.Enqueue((path, await reader.ReadToEndAsync()));
                var (status, location) = Answer(path);
                context.Response.StatusCode = status;
                if (location is not null) context.Response.Headers["Location"] = location;
                context.Response.Close();
            }
        }

        public void Dispose() => listener.Close();
    }
}
