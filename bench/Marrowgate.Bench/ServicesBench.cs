using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Marrowgate.Game.Services;
using Marrowgate.Packages.Publisher;
using Marrowgate.Platform.Core;

namespace Marrowgate.Bench;

/// <summary>
/// The publisher services' cost on the main thread: one tracking event to a listener on this
/// machine, one design event through the three sinks, and frames held up while a host that never
/// answers keeps 50 events waiting.
/// </summary>
internal static class ServicesBench
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        using var live = new Listener(answer: true);
        using var dead = new Listener(answer: false);
        var folders = new List<string>();
        try
        {
            double track, design;
            using (var engine = NewEngine(folders, live.Port, sinks: false))
            {
                int n = 0;
                track = PacedMedianMs(engine, () => QuorlinTracking.NewEvent("ga_design", "Bench;" + n++));
                Drain(engine);
            }
            using (var engine = NewEngine(folders, live.Port, sinks: true))
            {
                int n = 0;
                design = PacedMedianMs(engine, () => QuorlinAnalytics.NewDesignEvent("BenchButton", (n++ % 7).ToString()));
                Drain(engine);
            }

            int slow;
            var savedTimeout = QuorlinTracking.Timeout;
            var savedQuitWait = QuorlinTracking.QuitWait;
            QuorlinTracking.Timeout = TimeSpan.FromSeconds(1); // the timeouts land inside the measured frames
            QuorlinTracking.QuitWait = TimeSpan.FromMilliseconds(100);
            try
            {
                using var engine = NewEngine(folders, dead.Port, sinks: true);
                slow = FramesOver20Ms(engine, events: 50, seconds: 2.5);
            }
            finally
            {
                QuorlinTracking.Timeout = savedTimeout;
                QuorlinTracking.QuitWait = savedQuitWait;
            }

            // Figures of a sender that never reached the listener would mean nothing.
            if (live.Requests < 4000 || dead.Requests < 50) Console.Error.WriteLine($"services: only {live.Requests} live and {dead.Requests} dead-host posts arrived");
            Measure.Print("services.track_event", track * 1000, "µs", "0.0");
            Measure.Print("services.design_event", design * 1000, "µs", "0.0");
            Measure.Print("services.frames_over_20ms_dead_host", slow, "frames", "0");
        }
        finally
        {
            foreach (var f in folders)
            {
                try { Directory.Delete(f, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>An engine whose tracking posts to the listener; with the sinks, the analytics stand-ins are on and started.</summary>
    private static Engine NewEngine(List<string> folders, int port, bool sinks)
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-bench-services-").FullName;
        folders.Add(folder);
        File.WriteAllText(Path.Combine(folder, QuorlinTracking.ConfigFileName),
            $$"""{"host": "http://127.0.0.1:{{port}}", "keyId": "bench", "signingKey": "bench-signing-key"}""");
        var engine = new Engine(new EngineOptions { DataFolder = folder, LogToFile = false, Seed = 1 });
        engine.Scenes.Register("Bench", scene =>
        {
            if (!sinks) return;
            scene.CreateObject("Publisher").Add<AnalyticsStandIns>();
        });
        engine.Scenes.LoadNow("Bench");
        engine.Step(Frame);
        if (sinks && AnalyticsStandIns.Current is { } s)
        {
            s.Progression.Initialise("", "");
            s.EventLog.Initialise();
        }
        return engine;
    }

    /// <summary>
    /// Median milliseconds of one call, each made with at most a few posts still on their way (as
    /// in play), after a second of warming up: back-to-back calls would only measure the cap on
    /// posts at once.
    /// </summary>
    private static double PacedMedianMs(Engine engine, Action run, int samples = 2000)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 300 || warm.Elapsed.TotalSeconds < 1; i++) { run(); Settle(engine); }
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Settle(engine);
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    private static void Settle(Engine engine)
    {
        var clock = Stopwatch.StartNew();
        while (QuorlinTracking.InFlightEvents.Count > 4 && clock.Elapsed.TotalSeconds < 5)
        {
            engine.Step(Frame);
            Thread.Yield();
        }
    }

    /// <summary>Steps frames until this run's posts are back (or 10 s pass), so one measure does not spill into the next.</summary>
    private static void Drain(Engine engine)
    {
        var clock = Stopwatch.StartNew();
        while (QuorlinTracking.InFlightEvents.Count > 0 && clock.Elapsed.TotalSeconds < 10)
        {
            engine.Step(Frame);
            Thread.Sleep(1);
        }
        engine.Step(Frame);
    }

    /// <summary>One design event per frame for <paramref name="events"/> frames, then frames at 60 Hz until the time is up.</summary>
    private static int FramesOver20Ms(Engine engine, int events, double seconds)
    {
        int slow = 0, sent = 0;
        var run = Stopwatch.StartNew();
        long nextFrame = 0;
        long frameTicks = (long)(Stopwatch.Frequency * (double)Frame);
        while (run.Elapsed.TotalSeconds < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (sent < events) QuorlinAnalytics.NewDesignEvent("DeadHost", (sent++).ToString());
            engine.Step(Frame);
            if (Stopwatch.GetElapsedTime(t0).TotalMilliseconds > 20) slow++;
            nextFrame += frameTicks;
            long wait = nextFrame - run.ElapsedTicks; // raw stopwatch ticks
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
        }
        return slow;
    }

    /// <summary>A plain HTTP/1.1 listener on 127.0.0.1: answers each request with a small JSON reply (keeping the connection), or reads it and never answers.</summary>
    private sealed class Listener : IDisposable
    {
        private static readonly byte[] Reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 11\r\n\r\n{\"ok\":true}");
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly bool _answer;
        private int _requests;

        /// <summary>Requests read so far.</summary>
        public int Requests => Volatile.Read(ref _requests);

        public Listener(bool answer)
        {
            _answer = answer;
            _listener.Start(512);
            _ = Task.Run(Accept);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        private async Task Accept()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch { return; }
                _ = Task.Run(() => Serve(client));
            }
        }

        private async Task Serve(TcpClient client)
        {
            using var _ = client;
            var stream = client.GetStream();
            var buffer = new byte[64 * 1024];
            int filled = 0;
            try
            {
                while (true)
                {
                    // One request: the head, then Content-Length bytes.
                    int headEnd;
                    while ((headEnd = IndexOfHeadEnd(buffer, filled)) < 0)
                    {
                        int n = await stream.ReadAsync(buffer.AsMemory(filled), _stop.Token);
                        if (n == 0) return;
                        filled += n;
                    }
                    var head = Encoding.ASCII.GetString(buffer, 0, headEnd);
                    int length = 0;
                    foreach (var line in head.Split("\r\n"))
                        if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                    int total = headEnd + 4 + length;
                    while (filled < total)
                    {
                        int n = await stream.ReadAsync(buffer.AsMemory(filled), _stop.Token);
                        if (n == 0) return;
                        filled += n;
                    }
                    Interlocked.Increment(ref _requests);
                    Buffer.BlockCopy(buffer, total, buffer, 0, filled - total);
                    filled -= total;
                    if (!_answer)
                    {
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    }
                    await stream.WriteAsync(Reply, _stop.Token);
                }
            }
            catch { }
        }

        private static int IndexOfHeadEnd(byte[] b, int count)
        {
            for (int i = 0; i + 3 < count; i++)
                if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
            return -1;
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
