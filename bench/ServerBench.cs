/*
 * Runs the game service in this process on loopback, loads it over UDP and HTTP, and prints a line
 * for each result. The SQLite server goes through matchmaking, relay and score posts in turn; when
 * the environment names a PostgreSQL database, a second server repeats the score posts and adds
 * the leaderboard reads. Matchmaking makes its players and tickets directly on the server object,
 * while the relay and score parts get theirs through the HTTP API. Network callbacks only stamp
 * times, queue messages or echo them, and the measuring methods pick the results up from there.
 * Samples are sorted before Pct reads percentiles from them.
 */
using PedalPeak.Server.Web;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using System.Text.Json;
using LiteNetLib;
using Npgsql;
using NpgsqlTypes;
using PedalPeak.Course;
using PedalPeak.Race;
using PedalPeak.Server.Hosting;
using PedalPeak.Service;

namespace PedalPeak.Bench;

/// <summary>
/// The game service under load, on loopback and bounded in count and time: thousands of simulated games in
/// matchmaking (players held, time from asking to being matched), score posts a second with real-sized ghosts,
/// leaderboard reads at a million rows on PostgreSQL, and the delay the relay adds over a direct path.
/// PostgreSQL parts run when PEDALPEAK_TEST_POSTGRES names a database (source tools/test-postgres.sh first).
/// </summary>
public static class ServerBench
{
    /// <summary>
    /// Every simulated game opens its own UDP socket in this process, so a higher count needs as
    /// many more file handles. Start derives the server's connection limit from it.
    /// </summary>
    const int Games = 8000;
    /// <summary>
    /// A game belongs to the thread given by its index modulo this count: 8000 games on 4 threads
    /// make 2000 each.
    /// </summary>
    const int GameThreads = 4;
    /// <summary>
    /// Posts is an upper bound, since the 20 s limit in Scores can end the run sooner. PostWorkers
    /// is also the HTTP connection limit, so no worker waits for a free connection.
    /// </summary>
    const int Posts = 1500, PostWorkers = 32;
    /// <summary>
    /// BoardRows is also the threshold for filling: a database that already holds this many runs on
    /// the level is used as it is.
    /// </summary>
    const int BoardRows = 1_000_000, BoardReads = 600;

    /// <summary>
    /// Blocks the caller until the whole run ends; GetResult rethrows the first failure itself
    /// instead of wrapping it in an AggregateException.
    /// </summary>
    public static void Run(TextWriter o) => RunAsync(o).GetAwaiter().GetResult();

    static async Task RunAsync(TextWriter o)
    {
        string? pg = Environment.GetEnvironmentVariable("PEDALPEAK_TEST_POSTGRES");
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-serverbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the SQLite server before the PostgreSQL one starts and
            // before the finally deletes its data folder. Inside the lambda, o is the server
            // options and hides the writer.
            await using (var sqlite = await Start(o => o.DataDir = dir))
            {
                await Matchmaking(o, sqlite);
                await Relay(o, sqlite);
                await Scores(o, sqlite, "SQLite");
            }
            // Without a database the method returns from inside the try, so the finally still
            // removes the folder.
            if (pg == null)
            {
                o.WriteLine("  (no PEDALPEAK_TEST_POSTGRES: PostgreSQL parts skipped)");
                return;
            }
            await using var postgres = await Start(o => o.Database = pg);
            await Scores(o, postgres, "PostgreSQL");
            await Boards(o, postgres, pg);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static Task<RunningServer> Start(Action<ServerOptions> change)
    {
        // Port 0 lets the system pick a free port, so callers must read server.Port or
        // server.BaseUrl. Rate limits are off because the whole load comes from one machine. The
        // caller's change is applied last and can override any of these values.
        var opts = new ServerOptions { Port = 0, RateLimits = false, Quiet = true, MatchSeconds = 60, MaxConnections = Games + 100 };
        change(opts);
        return ServiceHost.StartAsync(opts);
    }

    // ---- matchmaking

    sealed class Game(int index) : INetEventListener
    {
        public readonly int Index = index;
        public NetManager Net = null!;
        public NetPeer? Server;
        /// <summary>
        /// Written by the poller thread that drives this game and read by the measuring task, hence
        /// volatile.
        /// </summary>
        public volatile bool Connected;
        /// <summary>
        /// Stopwatch timestamps, not milliseconds. Zero in MatchedAt means not matched yet, which
        /// both the wait loop and the final count rely on.
        /// </summary>
        public long AskedAt, MatchedAt;
        public void OnPeerConnected(NetPeer peer) => Connected = true;
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => Connected = false;
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            // The length is checked before the peek because an empty packet has no first byte.
            // Requiring MatchedAt to be 0 keeps the first match time if the message comes again.
            if (channel == MatchWire.ControlChannel && reader.AvailableBytes > 0 && reader.PeekByte() == (byte)MatchKind.Matched && MatchedAt == 0)
                MatchedAt = Stopwatch.GetTimestamp();
        }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
    }

    static async Task Matchmaking(TextWriter o, RunningServer server)
    {
        var tickets = new string[Games];
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Games; i++)
        {
            var name = "Bench" + i;
            // A null from the create means no new player was made, so the existing one is looked
            // up by the same key. The hashed secret is only a filler: the ticket is issued on the
            // server object, and nothing here logs in with the secret.
            var id = await server.Store.CreatePlayerAsync(name, PlayerNames.Key(name), Credentials.Hash(BitConverter.GetBytes(i)))
                ?? (await server.Store.PlayerByNameAsync(PlayerNames.Key(name)))!.Id;
            tickets[i] = server.Tickets.Issue(id, name);
        }
        o.WriteLine($"  {Games} players made in {sw.ElapsedMilliseconds} ms");

        var games = Enumerable.Range(0, Games).Select(i => new Game(i)).ToArray();
        foreach (var g in games)
        {
            g.Net = new NetManager(g) { ChannelsCount = MatchWire.ChannelCount, IPv6Enabled = false, DisconnectTimeout = 20000 };
            // Manual mode starts no thread per manager, which is what makes thousands of them
            // workable in one process. In return a manager makes no progress unless a poller keeps
            // calling ManualUpdate and PollEvents.
            g.Net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        }
        // All games knock at once; then a few threads drive all their sockets, as many game processes would.
        var serverAt = new IPEndPoint(IPAddress.Loopback, server.Port);
        sw.Restart();
        for (int i = 0; i < Games; i++) games[i].Server = games[i].Net.Connect(serverAt, MatchWire.ConnectData(1, tickets[i]));
        using var stop = new CancellationTokenSource();
        // Each game is driven by exactly one poller, so its callbacks never run on two threads at
        // once.
        var pollers = Enumerable.Range(0, GameThreads).Select(t => Task.Run(() =>
        {
            var mine = games.Where(g => g.Index % GameThreads == t).ToArray();
            var last = Stopwatch.GetTimestamp();
            while (!stop.IsCancellationRequested)
            {
                var now = Stopwatch.GetTimestamp();
                // ManualUpdate needs the real time since the last pass to run its resend and
                // timeout timers; a pass over 2000 sockets can take much longer than the 1 ms
                // sleep.
                float ms = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                last = now;
                foreach (var g in mine) { g.Net.ManualUpdate(ms); g.Net.PollEvents(); }
                Thread.Sleep(1);
            }
        })).ToArray();
        while (games.Count(g => g.Connected) < Games && sw.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(50);
        // The wait above ends with every game connected or after 30 s, so the count is taken
        // afresh, and the match phase goes on with only the connected games.
        int connected = games.Count(g => g.Connected);
        o.WriteLine($"  {connected} of {Games} games connected in {sw.ElapsedMilliseconds} ms; server holds {server.Matchmaker.Stats.Connected}");

        // Every game asks for a quick match at a random moment within 4 s.
        var rng = new Random(7);
        // OrderBy draws one key per game, which shuffles them; the fixed seed gives the same draws
        // on each run.
        var order = games.Where(g => g.Connected).OrderBy(_ => rng.Next()).ToArray();
        sw.Restart();
        var ask = MatchWire.Bare(MatchKind.QuickMatch);
        for (int i = 0; i < order.Length; i++)
        {
            // The games are in random order but evenly spaced: with 8000 connected, one is due
            // every 0.5 ms, and game 4000 at 2000 ms. Due times count from the common start, so a
            // late send does not push back the ones after it.
            var due = TimeSpan.FromMilliseconds(4000.0 * i / order.Length);
            var wait = due - sw.Elapsed;
            // Task.Delay is too coarse for waits under a millisecond, so those are skipped and the
            // requests go out in small bursts.
            if (wait > TimeSpan.FromMilliseconds(1)) await Task.Delay(wait);
            // Stamped before the send, so the measured time includes the request's own way to the
            // server.
            order[i].AskedAt = Stopwatch.GetTimestamp();
            order[i].Server!.Send(ask, MatchWire.ControlChannel, DeliveryMethod.ReliableOrdered);
        }
        while (order.Count(g => g.MatchedAt != 0) < order.Length - 1 && sw.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(50);
        var stats = server.Matchmaker.Stats;
        // The wait above accepts one game left without a partner, or gives up after 20 s, so games
        // with no match time must be filtered out before the percentiles.
        var times = order.Where(g => g.MatchedAt != 0).Select(g => Stopwatch.GetElapsedTime(g.AskedAt, g.MatchedAt).TotalMilliseconds).Order().ToArray();
        o.WriteLine($"  quick match: {times.Length} of {order.Length} matched ({stats.Matches} rooms), ask to match p50 {Pct(times, 0.5):F1} ms, p99 {Pct(times, 0.99):F1} ms, max {times.LastOrDefault():F1} ms");
        o.WriteLine($"  players held at once: {server.Matchmaker.Stats.Connected} connected");
        // The pollers are stopped and awaited before any manager is stopped, so none of them is
        // still updating a manager while it shuts down.
        stop.Cancel();
        await Task.WhenAll(pollers);
        foreach (var g in games) g.Net.Stop();
    }

    // ---- relay latency

    sealed class Echo : INetEventListener
    {
        public readonly NetManager Net;
        public NetPeer? Server, Direct;
        /// <summary>
        /// Decides the role: true sends race traffic straight back, false records when it arrived.
        /// In Relay, b echoes and a measures.
        /// </summary>
        public bool Echoes;
        /// <summary>
        /// The network callbacks fill both queues and the bench thread takes from them with a
        /// timeout, so a lost message cannot block it for good.
        /// </summary>
        public readonly BlockingCollection<byte[]> Control = new();
        public readonly BlockingCollection<long> Back = new();
        public Echo()
        {
            // UnsyncedEvents raises the callbacks directly on the library's own thread. With
            // PollEvents the polling interval would be added to each measured round trip.
            Net = new NetManager(this) { ChannelsCount = MatchWire.ChannelCount, UnsyncedEvents = true, IPv6Enabled = false };
            Net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            var data = reader.GetRemainingBytes();
            // Only the server's control channel carries match messages. Everything else is race
            // traffic, whether it came through the relay or from the direct peer.
            if (peer == Server && channel == MatchWire.ControlChannel) { Control.Add(data); return; }
            // The reply uses the same peer, channel and delivery method, so it returns by the path
            // it came. TriggerUpdate sends it now instead of at the next update tick.
            if (Echoes) { peer.Send(data, channel, method); Net.TriggerUpdate(); }
            else Back.Add(Stopwatch.GetTimestamp());
        }
        public void OnConnectionRequest(ConnectionRequest request) => Direct = request.Accept();
        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    }

    static async Task Relay(TextWriter o, RunningServer server)
    {
        var serverAt = new IPEndPoint(IPAddress.Loopback, server.Port);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var host = await NewPlayer(http, "RelayHost");
        var guest = await NewPlayer(http, "RelayGuest");
        var a = new Echo();
        var b = new Echo { Echoes = true };
        try
        {
            a.Server = a.Net.Connect(serverAt, MatchWire.ConnectData(1, await Ticket(http, host)));
            b.Server = b.Net.Connect(serverAt, MatchWire.ConnectData(1, await Ticket(http, guest)));
            var code = await RoomCode(http, host);
            // Connect returns before the handshake is done; this pause gives both connections time
            // to open before the first Send.
            await Task.Delay(300);
            a.Server.Send(MatchWire.JoinRoom(code), MatchWire.ControlChannel, DeliveryMethod.ReliableOrdered);
            b.Server.Send(MatchWire.JoinRoom(code), MatchWire.ControlChannel, DeliveryMethod.ReliableOrdered);
            Until(a, MatchKind.Matched); Until(b, MatchKind.Matched);
            // Only a asks for the relay, but both sides wait for RelayOn, so b is known to be
            // switched over before the first race message leaves.
            a.Server.Send(MatchWire.Bare(MatchKind.WantRelay), MatchWire.ControlChannel, DeliveryMethod.ReliableOrdered);
            Until(a, MatchKind.RelayOn); Until(b, MatchKind.RelayOn);
            var relayed = RoundTrips(a, a.Server, MatchWire.RelayRaceChannel);

            // Goes straight to b's own port, where OnConnectionRequest accepts whatever key it is
            // given. This peer is not b's Server, so b echoes its traffic just as it does the
            // relayed kind.
            a.Direct = a.Net.Connect(new IPEndPoint(IPAddress.Loopback, b.Net.LocalPort), "direct");
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (a.Direct.ConnectionState != ConnectionState.Connected && DateTime.UtcNow < deadline) await Task.Delay(10);
            var direct = RoundTrips(a, a.Direct, 0);
            // The relay's cost is half the difference of the two medians, since a round trip
            // passes it twice: 0.50 ms relayed against 0.30 ms direct gives 0.10 ms each way.
            o.WriteLine($"  relay: round trip of a race message p50 {Pct(relayed, 0.5):F2} ms (p99 {Pct(relayed, 0.99):F2}) through the server, "
                + $"{Pct(direct, 0.5):F2} ms (p99 {Pct(direct, 0.99):F2}) direct: the relay adds {(Pct(relayed, 0.5) - Pct(direct, 0.5)) / 2:F2} ms each way (p50)");
        }
        finally { a.Net.Stop(); b.Net.Stop(); }
    }

    /// <summary>
    /// Takes control messages until the wanted kind appears and throws away the others, so kinds
    /// must be awaited in the order the server sends them. The 5 s limit applies to each take, not
    /// to the whole wait.
    /// </summary>
    static void Until(Echo e, MatchKind kind)
    {
        while (e.Control.TryTake(out var m, 5000))
            if (m.Length > 0 && m[0] == (byte)kind) return;
        throw new TimeoutException("no " + kind);
    }

    /// <summary>
    /// Sends one message at a time and waits up to 1 s for its echo. Sequenced delivery does not
    /// resend, so a lost message simply gives no sample and the result can hold fewer than 300. It
    /// comes back in ascending order, as Pct needs.
    /// </summary>
    static double[] RoundTrips(Echo from, NetPeer via, byte channel)
    {
        var message = new Race.RaceMessage(Race.RaceMessageKind.Position, 1, 2, 3).ToBytes();
        var times = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            long sent = Stopwatch.GetTimestamp();
            via.Send(message, channel, DeliveryMethod.Sequenced);
            from.Net.TriggerUpdate();
            if (from.Back.TryTake(out long back, 1000)) times.Add(Stopwatch.GetElapsedTime(sent, back).TotalMilliseconds);
            Thread.Sleep(2);
        }
        return times.Order().ToArray();
    }

    // ---- score posts

    static async Task Scores(TextWriter o, RunningServer server, string store)
    {
        var ghost = HonestGhost(1, out int timeMs);
        // Serialized once and shared by all posts, so building the JSON does not count towards the
        // measured time.
        var body = JsonSerializer.Serialize(new { timeMs, ghost = Convert.ToBase64String(ghost), autopilot = false });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = PostWorkers }) { BaseAddress = new Uri(server.BaseUrl) };
        var players = new List<string>();
        // One post per player: every post is a new best, so every one writes its ghost.
        for (int i = 0; i < Posts; i++) players.Add(await Bearer(http, $"Post{store[0]}{i}"));
        // next starts at -1 because Interlocked.Increment returns the new value, so the first
        // worker gets 0 and each index is handed out once.
        int next = -1, ok = 0, refused = 0;
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, PostWorkers).Select(async w =>
        {
            int k;
            while ((k = Interlocked.Increment(ref next)) < Posts && sw.Elapsed < TimeSpan.FromSeconds(20))
            {
                var m = new HttpRequestMessage(HttpMethod.Post, "/api/leaderboards/1/runs") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", players[k % players.Count]);
                using var r = await http.SendAsync(m);
                // Only status 201 counts as ranked; any other answer goes to the refused count and
                // is left out of the rate.
                if ((int)r.StatusCode == 201) Interlocked.Increment(ref ok); else Interlocked.Increment(ref refused);
            }
        }));
        double s = sw.Elapsed.TotalSeconds;
        o.WriteLine($"  score posts on {store}: {ok} ranked ({refused} not) in {s:F1} s = {ok / s:F0} a second, each a {ghost.Length / 1024} KB ghost checked against the course");
    }

    // ---- a million rows

    static async Task Boards(TextWriter o, RunningServer server, string connection)
    {
        // The same level is written as a literal 7 in the COUNT and the random-id queries, so all
        // three must change together.
        const int level = 7;
        var sw = Stopwatch.StartNew();
        await using var source = NpgsqlDataSource.Create(connection);
        await using (var c = await source.OpenConnectionAsync())
        {
            // Filling is slow, so a board left by an earlier run is reused: the goto jumps past
            // the inserts, the recount and the vacuum.
            await using (var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM runs WHERE level = 7", c))
                if ((long)(await cmd.ExecuteScalarAsync())! >= BoardRows)
                    goto filled;
            // Set-based: the players and their runs in two statements, times spread like a real board.
            await using (var cmd = new NpgsqlCommand("""
                INSERT INTO players (name, name_key, secret_hash, created_ms)
                SELECT 'Board' || g, 'BOARD' || g, decode(md5(g::text), 'hex'), 0 FROM generate_series(1, @n) g
                ON CONFLICT (name_key) DO NOTHING
                """, c) { CommandTimeout = 600 })
            {
                cmd.Parameters.AddWithValue("n", BoardRows);
                await cmd.ExecuteNonQueryAsync();
            }
            // The mask keeps the hash within 0 to 1048575, and times 0.4 that spreads the runs
            // from 200000 to about 619430 ms. The hash depends only on the name, so a player gets
            // the same time on every fill.
            await using (var cmd = new NpgsqlCommand("""
                INSERT INTO runs (level, player_id, time_ms, posted_ms)
                SELECT @level, p.id, 200000 + (hashtext(p.name) & 1048575) * 0.4, 1700000000000 + p.id
                FROM players p WHERE p.name_key LIKE 'BOARD%'
                ON CONFLICT (level, player_id) DO NOTHING
                """, c) { CommandTimeout = 600 })
            {
                cmd.Parameters.AddWithValue("level", level);
                await cmd.ExecuteNonQueryAsync();
            }
            // The inserts went round the store, so it has to count again before the server is
            // asked for ranks.
            await server.Store.RecountAsync();
            // VACUUM cannot run inside a transaction block, so each one is a command of its own.
            // ANALYZE refreshes the planner's statistics after the bulk insert.
            await using (var cmd = new NpgsqlCommand("VACUUM ANALYZE runs", c) { CommandTimeout = 600 }) await cmd.ExecuteNonQueryAsync();
            await using (var cmd = new NpgsqlCommand("VACUUM ANALYZE players", c) { CommandTimeout = 600 }) await cmd.ExecuteNonQueryAsync();
        filled:;
        }
        o.WriteLine($"  {BoardRows} runs on level {level} ready in {sw.Elapsed.TotalSeconds:F1} s");

        long[] ids;
        await using (var c = await source.OpenConnectionAsync())
        await using (var cmd = new NpgsqlCommand("SELECT player_id FROM runs WHERE level = 7 ORDER BY random() LIMIT @n", c))
        {
            cmd.Parameters.AddWithValue("n", BoardReads);
            var list = new List<long>();
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) list.Add(r.GetInt64(0));
            ids = list.ToArray();
        }
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 8 }) { BaseAddress = new Uri(server.BaseUrl) };
        await http.GetAsync($"/api/leaderboards/{level}");                // warm
        foreach (var (what, path) in new (string, Func<int, string>)[]
        {
            ("top 100", _ => $"/api/leaderboards/{level}"),
            ("top 100 and own rank", i => $"/api/leaderboards/{level}?player={ids[i]}"),
        })
        {
            var times = new ConcurrentBag<double>();
            // Eight workers share this counter, and ids.Length sets the number of reads for both
            // variants, even the one that ignores the id.
            int next = -1;
            var wall = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < ids.Length)
                {
                    long t = Stopwatch.GetTimestamp();
                    using var r = await http.GetAsync(path(i));
                    await r.Content.ReadAsByteArrayAsync();
                    times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
            }));
            var sorted = times.Order().ToArray();
            o.WriteLine($"  leaderboard read at {BoardRows} rows ({what}, 8 at once): p50 {Pct(sorted, 0.5):F1} ms, p99 {Pct(sorted, 0.99):F1} ms, {sorted.Length / wall.Elapsed.TotalSeconds:F0} a second");
        }
    }

    // ---- helpers

    /// <summary>A rider following the road at 8 m/s from the start line to the finish: what an honest ghost holds.</summary>
    static byte[] HonestGhost(int levelNumber, out int timeMs)
    {
        var level = LevelTable.Level(levelNumber);
        var road = CoursePlan.Road(level);
        var spawns = CoursePlan.Spawns(level, road);
        var finish = CoursePlan.Finish(level, road);
        var poses = new List<byte>();
        // One buffer serves every step, because AddRange copies its bytes into poses before the
        // next step overwrites them.
        var buffer = new byte[GhostRun.BytesPerStep];
        int steps = 0;
        for (float s = spawns[0].Distance; s < finish.Distance; s += 8f * GhostRun.StepSeconds, steps++)
        {
            var p = road.PositionAt(s) + new Vector3(0, CoursePlan.SpawnLift, 0);
            new Race.RaceMessage(Race.RaceMessageKind.Position, p.X, p.Y, p.Z).WriteTo(buffer);
            // A step holds two messages in the one buffer: the position from byte 0 and the
            // rotation from byte 13.
            new Race.RaceMessage(Race.RaceMessageKind.Rotation, 0, road.YawAt(s), 0).WriteTo(buffer.AsSpan(13));
            poses.AddRange(buffer);
        }
        // The time is taken from the number of steps, not from the distance, so it always agrees
        // with the poses stored beside it.
        float time = steps * GhostRun.StepSeconds;
        timeMs = (int)MathF.Round(time * 1000);
        return new GhostRun(time, finish.Distance, new float[spawns.Length - 1], poses.ToArray(), steps).ToBytes();
    }

    static async Task<string> Bearer(HttpClient http, string stem)
    {
        // The random suffix, 1000 to 9998 because the upper bound is exclusive, makes a clash with
        // names from earlier runs in a lasting database less likely.
        var r = await http.PostAsync("/api/players", new StringContent(JsonSerializer.Serialize(new { name = stem + Random.Shared.Next(1000, 9999) }), Encoding.UTF8, "application/json"));
        var j = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
        // This "id.secret" pair is the bearer token that the ticket, room and score requests send.
        return j.GetProperty("id").GetString() + "." + j.GetProperty("secret").GetString();
    }

    static Task<string> NewPlayer(HttpClient http, string stem) => Bearer(http, stem);

    static async Task<string> Ticket(HttpClient http, string bearer)
    {
        var m = new HttpRequestMessage(HttpMethod.Post, "/api/tickets");
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        var r = await http.SendAsync(m);
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("ticket").GetString()!;
    }

    static async Task<string> RoomCode(HttpClient http, string bearer)
    {
        var m = new HttpRequestMessage(HttpMethod.Post, "/api/rooms");
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        var r = await http.SendAsync(m);
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetString()!;
    }

    /// <summary>
    /// Expects ascending input and picks an element without interpolating: for 300 samples, 0.5
    /// reads index 150 and 0.99 index 297. The Min matters when p is 1, which would otherwise point
    /// past the end. No samples give NaN, so a failed part still prints.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
