/*
 * Tests QuorlinTracking over real HTTP on the loopback address: TrackingListener records each raw
 * request and sends back a preset reply, and the tests compare headers, body bytes, JSON and log
 * lines. A test first writes the config file with the listener's port, then loads a scene, and
 * then sends events. Posts run beside the frames, so it steps frames until the expected effect
 * shows. The listener works on thread-pool tasks and hands requests to the test thread through a
 * concurrent queue. Some tests shorten the static limits for timeout, posts at once and quitting
 * to keep the waits brief.
 */
using Marrowgate.Game.Scenes.Common;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Marrowgate.Game.Scenes;
using Marrowgate.Game.Services;
using Marrowgate.Platform.Hosting;

namespace Marrowgate.Game.Tests.Services;

/// <summary>A tiny HTTP listener on 127.0.0.1: records each request, answers as told.</summary>
public sealed class TrackingListener : IDisposable
{
    /// <summary>
    /// The body stays as raw bytes because the signature covers exactly those; decoding and
    /// encoding again could change them.
    /// </summary>
    public sealed record Request(string RequestLine, List<(string Name, string Value)> Headers, byte[] Body)
    {
        /// <summary>
        /// HTTP header names ignore case. A missing header makes First throw, which fails the test.
        /// </summary>
        public string Header(string name) => Headers.First(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Value;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so several listeners can live side by side; Port
    /// reads the number chosen.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    public readonly ConcurrentQueue<Request> Requests = new();
    /// <summary>
    /// Content-Length must match the body, here the 11 characters of {"ok":true}; a test that sets
    /// its own reply has to keep the two in step.
    /// </summary>
    public string Reply = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 11\r\nConnection: close\r\n\r\n{\"ok\":true}";
    /// <summary>
    /// When set, a request is still recorded, but its connection stays open without an answer until
    /// the listener is disposed.
    /// </summary>
    public bool Silent;

    public TrackingListener()
    {
        // The system assigns the port here, so Port is valid as soon as the constructor returns.
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Disposing the listener ends a waiting accept with an exception, which is the normal
            // way out of this loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Each client gets its own task, so a connection held open in silence does not keep
            // the next one from being accepted. The burst test needs three at once.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, including the early returns and a swallowed
        // exception.
        using var _ = client;
        var stream = client.GetStream();
        var head = new List<byte>();
        var one = new byte[1];
        try
        {
            // Reading one byte at a time stops exactly after the blank line that ends the headers,
            // so no byte of the body is swallowed with them.
            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                // Zero bytes means that the sender closed before finishing its headers; nothing is
                // recorded then.
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            // Splits at the first colon only, so a value with a colon of its own, such as an
            // address with a port, stays whole.
            var headers = lines.Skip(1).Select(l => (l[..l.IndexOf(':')], l[(l.IndexOf(':') + 1)..].Trim())).ToList();
            // A request without Content-Length throws here and is dropped by the catch below, so a
            // test sees it as never received.
            int length = int.Parse(headers.First(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Item2);
            var body = new byte[length];
            // One read may return fewer bytes than asked for, so the loop goes on from the offset
            // reached until the body is full.
            int read = 0;
            while (read < length) read += await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            // Recorded before the reply goes out, so once the sender has its answer the request is
            // already in the queue. The test that quits with a live listener relies on this order.
            Requests.Enqueue(new Request(lines[0], headers, body));
            if (Silent) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(Reply), _stop.Token);
        }
        catch { }
    }

    public void Dispose()
    {
        // Cancelling releases both the waiting accept and the silent connections; after that the
        // port is given up.
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>
/// Each test picks its own config and scene on a bare harness, and writes the config before it
/// loads the scene.
/// </summary>
public sealed class TrackingTests : IDisposable
{
    private const string KeyId = "key-7";
    /// <summary>
    /// The key id travels openly in the Authorization header, but this value may only be used for
    /// signing and must never reach a log.
    /// </summary>
    private const string SigningKey = "signing-secret-0123";
    private readonly Harness _h = new();

    public void Dispose()
    {
        _h.Dispose();
    }

    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the single ones stay as part of
    /// the JSON.
    /// </summary>
    private void Configure(string host) =>
        File.WriteAllText(Path.Combine(_h.DataFolder, QuorlinTracking.ConfigFileName),
            $$"""{"host": "{{host}}", "keyId": "{{KeyId}}", "signingKey": "{{SigningKey}}"}""");

    /// <summary>Steps frames (each quick) until the condition holds or a few seconds pass.</summary>
    private void FramesUntil(Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        // Running out of time is no failure here, so the caller must still assert what it was
        // waiting for.
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            _h.Frame();
            // The short sleep gives the background post real time to move on between frames.
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Looks for the key and also for "hmac", the word that opens the Authorization header, so a
    /// logged header is caught even without the key in it. The .jsonl files under the data folder
    /// are searched for the key as well.
    /// </summary>
    private void AssertNoSecretLogged()
    {
        foreach (var e in _h.Log.Entries)
        {
            Assert.DoesNotContain(SigningKey, e.Message);
            Assert.DoesNotContain("hmac", e.Message);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(_h.DataFolder), "*.jsonl", SearchOption.AllDirectories))
            Assert.DoesNotContain(SigningKey, File.ReadAllText(file));
    }

    [Fact]
    public void Each_event_is_one_signed_post_with_its_fields_in_order()
    {
        using var listener = new TrackingListener();
        Configure($"http://127.0.0.1:{listener.Port}");
        _h.LoadEmpty();
        QuorlinTracking.NewEvent("ga_design", "InstagramButton");
        FramesUntil(() => !listener.Requests.IsEmpty);
        // The listener having the request does not mean that the sender has handled the reply.
        // Without this wait and the extra frame, a late warning could slip past the check for an
        // empty warning list.
        FramesUntil(() => QuorlinTracking.InFlightEvents.Count == 0);
        _h.Frame();

        var request = Assert.Single(listener.Requests);
        Assert.Equal("POST /v1/tracking HTTP/1.1", request.RequestLine);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal(_h.Engine.App.DeviceModel, request.Header("User-Agent"));
        // Recomputed from the bytes that arrived, as lower-case hex, so any change to the body
        // after signing breaks the match.
        var expected = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(SigningKey), request.Body));
        Assert.Equal($"hmac {KeyId} {expected}", request.Header("Authorization"));

        using var doc = JsonDocument.Parse(request.Body);
        // Sequences are compared in order, so moving a field fails the test as surely as dropping
        // one.
        Assert.Equal(["idfa", "bundle_id", "session_id", "os", "build", "metrics"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(_h.Engine.App.ApplicationId, doc.RootElement.GetProperty("bundle_id").GetString());
        var metric = Assert.Single(doc.RootElement.GetProperty("metrics").EnumerateArray().ToList());
        Assert.Equal(["evt", "value", "ts"], metric.EnumerateObject().Select(p => p.Name));
        Assert.Equal("ga_design", metric.GetProperty("evt").GetString());
        Assert.Equal("InstagramButton", metric.GetProperty("value").GetString());
        // The time is sent as text in Unix seconds; the range allows for a slow run before the
        // check and for rounding after it.
        Assert.InRange(long.Parse(metric.GetProperty("ts").GetString()!), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        Assert.Empty(_h.Log.Warnings);
        AssertNoSecretLogged();
    }

    [Fact]
    public void The_publisher_start_sends_ga_user_once_the_advertising_id_arrives()
    {
        using var listener = new TrackingListener();
        Configure($"http://127.0.0.1:{listener.Port}");
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        _h.Load("First", s => AdsPkg.Build(s));
        FramesUntil(() => listener.Requests.Any(r => Encoding.UTF8.GetString(r.Body).Contains("ga_user")));
        // Single also proves that ga_user was sent only once. Looking at the first metric is
        // enough because each post carries one event.
        var user = listener.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement)
            .Single(r => r.GetProperty("metrics")[0].GetProperty("evt").GetString() == "ga_user");
        Assert.Equal("00000000-0000-0000-0000-000000000000", user.GetProperty("idfa").GetString());
        // A post carries the advertising id known when it was sent: the "IDs;" event leaves with
        // an empty one, while ga_user waits for it.
        var ids = listener.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement)
            .First(r => r.GetProperty("metrics")[0].GetProperty("value").GetString()!.StartsWith("IDs;"));
        Assert.Equal("", ids.GetProperty("idfa").GetString()); // sent before the id arrived
    }

    [Fact]
    public void A_closed_port_loses_the_event_with_one_line_and_no_frame_waits()
    {
        int port;
        // The listener is opened and closed only to learn a port that nobody listens on any more,
        // so the connection is refused.
        using (var gone = new TrackingListener()) port = gone.Port;
        Configure($"http://127.0.0.1:{port}");
        _h.LoadEmpty();
        var clock = Stopwatch.StartNew();
        QuorlinTracking.NewEvent("ga_design", "A");
        _h.Frame();
        // The clock covers the send and the frame together, so a connect that blocked in either
        // would count.
        Assert.True(clock.ElapsedMilliseconds < 500, $"the frame took {clock.ElapsedMilliseconds} ms");
        FramesUntil(() => _h.Log.Warnings.Any());
        var line = Assert.Single(_h.Log.Warnings);
        Assert.StartsWith("tracking: 'ga_design' not sent", line.Message);
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_silent_listener_times_out_with_one_line_and_no_frame_waits()
    {
        using var listener = new TrackingListener { Silent = true };
        Configure($"http://127.0.0.1:{listener.Port}");
        // Set before the event is sent; the same half second appears in the warning text below.
        QuorlinTracking.Timeout = TimeSpan.FromSeconds(0.5);
        _h.LoadEmpty();
        QuorlinTracking.NewEvent("ga_design", "A");
        var clock = Stopwatch.StartNew();
        _h.Frame();
        // The limit equals the reply timeout, so a frame that waited for the reply would overrun
        // it.
        Assert.True(clock.ElapsedMilliseconds < 500);
        FramesUntil(() => _h.Log.Warnings.Any());
        Assert.Equal("tracking: 'ga_design' not sent: no reply within 0.5 s", Assert.Single(_h.Log.Warnings).Message);
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_burst_beyond_the_posts_allowed_at_once_loses_the_rest_with_one_line_until_they_finish()
    {
        using var listener = new TrackingListener { Silent = true };
        Configure($"http://127.0.0.1:{listener.Port}");
        QuorlinTracking.Timeout = TimeSpan.FromSeconds(0.5);
        QuorlinTracking.MaxInFlight = 3;
        _h.LoadEmpty();
        // With three posts allowed, events 0 to 2 go out and 3 to 5 are lost; one warning covers
        // all the lost ones and names the first.
        for (int i = 0; i < 6; i++) QuorlinTracking.NewEvent("ga_design", "Burst;" + i);
        // Checked without stepping a frame, so a post must count as in flight from the NewEvent
        // call itself.
        Assert.Equal(3, QuorlinTracking.InFlightEvents.Count);
        var full = Assert.Single(_h.Log.Warnings);
        Assert.Equal("tracking: 3 posts already on their way; events are lost until they finish (first: 'ga_design')", full.Message);

        // Four warnings are the one about the full list plus one timeout for each of the three
        // posts.
        FramesUntil(() => QuorlinTracking.InFlightEvents.Count == 0 && _h.Log.Warnings.Count() == 4);
        // Still three, so the lost events were neither queued nor sent later.
        Assert.Equal(3, listener.Requests.Count);
        QuorlinTracking.NewEvent("ga_design", "After"); // room again: it goes
        FramesUntil(() => listener.Requests.Count == 4);
        Assert.Equal(4, listener.Requests.Count);
    }

    /// <summary>
    /// Starts the publisher's scene and returns once ga_user has arrived. Other posts may still be
    /// under way then, so a test that counts requests has to wait for them itself.
    /// </summary>
    private void StartPublisher(TrackingListener listener)
    {
        Configure($"http://127.0.0.1:{listener.Port}");
        _h.Engine.Store.SetInt("NeedGDPR", 0);
        _h.Load("First", s => AdsPkg.Build(s));
        FramesUntil(() => listener.Requests.Any(r => Encoding.UTF8.GetString(r.Body).Contains("ga_user")));
    }

    /// <summary>
    /// Gives the events in the order in which the listener recorded them.
    /// </summary>
    private List<(string Evt, string Value)> Metrics(TrackingListener listener) =>
        listener.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("metrics")[0])
            .Select(m => (m.GetProperty("evt").GetString()!, m.GetProperty("value").GetString()!)).ToList();

    [Fact]
    public void A_pause_notice_sends_the_sessions_end_and_a_resume_sends_nothing()
    {
        using var listener = new TrackingListener();
        // A fixed clock makes the session end's value predictable: 1800000000 in the last check.
        _h.Engine.App.WallClock = new FakeClock(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));
        StartPublisher(listener);
        _h.Seconds(1.5f); // the ad units load (their design events are not the pause's)
        // Posts from the start must be finished before the count is taken, or a late one would
        // pass for the pause's event.
        FramesUntil(() => QuorlinTracking.InFlightEvents.Count == 0);
        int before = listener.Requests.Count;

        _h.Engine.NotifyApplicationPause(true);
        FramesUntil(() => listener.Requests.Count > before);
        _h.Engine.NotifyApplicationPause(false);
        FramesUntil(() => QuorlinTracking.InFlightEvents.Count == 0);
        // Gives the resume time to send something, so that finding only the session end means that
        // it sent nothing.
        _h.Frames(5);

        var after = Metrics(listener).Skip(before).ToList();
        Assert.Equal([("ga_session_end", "1800000000")], after);
    }

    [Fact]
    public void Quitting_sends_the_sessions_end_waits_up_to_the_set_time_for_posts_and_names_what_was_lost()
    {
        using var listener = new TrackingListener { Silent = true };
        StartPublisher(listener);
        // The silent listener answers nothing, so quitting uses up the whole 0.3 seconds; the
        // lower bound of 250 ms leaves room for timer error.
        QuorlinTracking.QuitWait = TimeSpan.FromSeconds(0.3);
        QuorlinTracking.NewEvent("ga_progression", "Start;1;");
        // Waits until the listener has the event, so it is surely under way and unanswered when
        // the engine quits.
        FramesUntil(() => Metrics(listener).Any(m => m.Evt == "ga_progression"));
        var log = _h.Log;
        var quitClock = Stopwatch.StartNew();
        _h.Engine.Dispose(); // the quit notice: the session end goes, then up to 0.3 s of waiting
        Assert.InRange(quitClock.ElapsedMilliseconds, 250, 3000);
        // Both events are named in one line although the listener may have received them: here
        // lost means that no answer came in time.
        var lost = Assert.Single(log.Entries, e => e.Message.StartsWith("tracking: quitting with "));
        Assert.Contains("ga_progression", lost.Message);
        Assert.Contains("ga_session_end", lost.Message);
        // It did go out; a busy machine may hand it to the listener a little after the wait.
        SpinWait.SpinUntil(() => Metrics(listener).Any(m => m.Evt == "ga_session_end"), TimeSpan.FromSeconds(5));
        Assert.Contains(Metrics(listener), m => m.Evt == "ga_session_end");
    }

    [Fact]
    public void Quitting_with_a_live_listener_loses_nothing_and_logs_nothing_about_it()
    {
        using var listener = new TrackingListener();
        StartPublisher(listener);
        var log = _h.Log;
        _h.Engine.Dispose();
        // No extra wait is needed, unlike with the silent listener: the reply ends the quit wait,
        // and the request was recorded before that reply was written.
        Assert.Contains(Metrics(listener), m => m.Evt == "ga_session_end");
        // Lines at info level may still start with "tracking:"; any other level would report a
        // problem that this quit must not have.
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("tracking:") && e.Level != Marrowgate.Platform.Diagnostics.LogLevel.Info);
    }

    /// <summary>
    /// The body "oops!" is not JSON either, yet the first case reports the status, so the status is
    /// judged before the body.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 5\r\nConnection: close\r\n\r\noops!", "tracking: 'ga_design' refused with status 500")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 8\r\nConnection: close\r\n\r\nnot json", "tracking: 'ga_design' reply is not JSON (status 200)")]
    public void A_bad_reply_is_one_line_with_the_event_and_status_only(string reply, string line)
    {
        using var listener = new TrackingListener { Reply = reply };
        Configure($"http://127.0.0.1:{listener.Port}");
        _h.LoadEmpty();
        QuorlinTracking.NewEvent("ga_design", "A");
        FramesUntil(() => _h.Log.Warnings.Any());
        Assert.Equal(line, Assert.Single(_h.Log.Warnings).Message);
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_reply_over_64_kilobytes_is_one_line_and_its_body_is_not_logged()
    {
        // The body is valid JSON of 70,013 characters, 70,000 plus 13 around them, so only the
        // limit of 65,536 bytes can be what turns it down.
        string body = "{\"secret\":\"" + new string('x', 70_000) + "\"}";
        using var listener = new TrackingListener
        {
            Reply = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}",
        };
        Configure($"http://127.0.0.1:{listener.Port}");
        _h.LoadEmpty();
        QuorlinTracking.NewEvent("ga_design", "A");
        FramesUntil(() => _h.Log.Warnings.Any());
        Assert.Equal("tracking: 'ga_design' reply over 65536 bytes (status 200)", Assert.Single(_h.Log.Warnings).Message);
        Assert.DoesNotContain(_h.Log.Entries, e => e.Message.Contains("secret"));
    }

    /// <summary>
    /// The null case means no config file at all. Missing fields are named one by one, a host with
    /// a path is refused, and plain http passes only for this machine, which is what lets the other
    /// tests use 127.0.0.1. A key id with a space is refused; the Authorization header separates
    /// its parts by spaces.
    /// </summary>
    [Theory]
    [InlineData(null, "tracking: off (no host or key set)")]
    [InlineData("""{"host": "", "keyId": "k", "signingKey": "s"}""", "tracking: off (no host set)")]
    [InlineData("""{"host": "https://t.example", "keyId": "k"}""", "tracking: off (no signingKey set)")]
    [InlineData("""{"host": "http://t.example", "keyId": "k", "signingKey": "s"}""", "tracking: off (field 'host' must be an https address; plain http only on this machine)")]
    [InlineData("""{"host": "ftp://t.example", "keyId": "k", "signingKey": "s"}""", "tracking: off (field 'host' must be an https address; plain http only on this machine)")]
    [InlineData("""{"host": "https://t.example/other", "keyId": "k", "signingKey": "s"}""", "tracking: off (field 'host' must be an https address; plain http only on this machine)")]
    [InlineData("""{"host": "https://t.example", "keyId": "a b", "signingKey": "s"}""", "tracking: off (field 'keyId' is not a plain word)")]
    [InlineData("{ nope", "tracking: off (QuorlinTracking.json is not valid JSON)")]
    public void Without_a_usable_host_and_key_tracking_is_off_with_one_line(string? config, string line)
    {
        if (config is not null) File.WriteAllText(Path.Combine(_h.DataFolder, QuorlinTracking.ConfigFileName), config);
        _h.LoadEmpty();
        QuorlinTracking.NewEvent("ga_design", "A");
        // A second event shows that the "off" line is written once and not for each event.
        QuorlinTracking.NewEvent("ga_design", "B");
        Assert.False(QuorlinTracking.IsEnabled);
        Assert.Single(_h.Log.Entries, e => e.Message.StartsWith("tracking: off"));
        Assert.Equal(line, _h.Log.Entries.Single(e => e.Message.StartsWith("tracking: off")).Message);
        // Neither event is held back for later; with tracking off they never enter the in-flight
        // list.
        Assert.Empty(QuorlinTracking.InFlightEvents);
    }
}
