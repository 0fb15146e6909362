/*
 * Posts runs to the leaderboard service and checks ranks, ghosts, refusals and erasure, mostly
 * once per store that ServiceFixture offers. LeaderboardTests goes over HTTP: it makes players,
 * builds ghosts with Ghosts.Make, posts them through Run and reads the board back. RankTests calls
 * the store directly, so it can choose finishing times to the millisecond, and compares the ranks
 * with an order worked out from the runs table. The stores are shared between tests, so each test
 * that ranks runs keeps to its own level.
 */
using System.Net.Http.Json;
using System.Text.Json;
using PedalPeak.Server.Hosting;
using static PedalPeak.Tests.Server.Ghosts;
using static PedalPeak.Tests.Server.ServiceFixture;

namespace PedalPeak.Tests.Server;

/// <summary>
/// The collection shares one ServiceFixture between the classes in it, and runs posted by one test
/// stay for the next. A new test that depends on ranks needs a level no other test posts to.
/// </summary>
[Collection(ServiceCollection.Name)]
public class LeaderboardTests(ServiceFixture service)
{
    /// <summary>
    /// The property names become the JSON field names of the request, so renaming one changes what
    /// is sent. The ghost travels as base64 text.
    /// </summary>
    static object Run(byte[] ghost, int timeMs, bool autopilot = false) => new { timeMs, ghost = Convert.ToBase64String(ghost), autopilot };

    static int Rank(JsonElement row) => row.GetProperty("rank").GetInt32();

    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task A_player_keeps_one_best_run_per_course_with_its_ghost_ranked_among_everyone(string store)
    {
        using var http = Client(service[store]);
        // Level 3 on this store may hold runs of earlier test runs: measure against what is there.
        int level = 3;
        // A higher speed gives a shorter time, so the speeds fix the order: 11 beats 9, and 9
        // beats 7.
        var slow = Make(new Plan(level) { Speed = 7f });
        var mid = Make(new Plan(level) { Speed = 9f });
        var fast = Make(new Plan(level) { Speed = 11f });
        var ada = await NewPlayerAsync(http);
        var bo = await NewPlayerAsync(http);

        var (s1, first) = await SendAsync(http, As(ada, HttpMethod.Post, $"/api/leaderboards/{level}/runs", Run(slow.Bytes, slow.TimeMs)));
        Assert.Equal(201, s1);
        Assert.True(first.GetProperty("best").GetBoolean());
        var board = await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/{level}?player={ada.Id}");
        var own = board.GetProperty("own");
        Assert.Equal((first.GetProperty("rank").GetInt32(), slow.TimeMs), (Rank(own), own.GetProperty("timeMs").GetInt32()));
        // The address is kept so that it can be tried again once a better run has replaced this
        // one.
        var oldGhost = own.GetProperty("ghost").GetString()!;
        Assert.Equal(slow.Bytes, await http.GetByteArrayAsync(oldGhost));

        // Bo is faster: ahead of Ada by one place.
        var (_, boPost) = await SendAsync(http, As(bo, HttpMethod.Post, $"/api/leaderboards/{level}/runs", Run(mid.Bytes, mid.TimeMs)));
        board = await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/{level}?player={ada.Id}");
        // Holds while no other stored run falls between Bo's time at 9 m/s and Ada's at 7.
        Assert.Equal(boPost.GetProperty("rank").GetInt32() + 1, Rank(board.GetProperty("own")));

        // A slower run of Ada's changes nothing; a faster one replaces her run and its ghost.
        var (_, slower) = await SendAsync(http, As(ada, HttpMethod.Post, $"/api/leaderboards/{level}/runs", Run(Make(new Plan(level) { Speed = 6.5f }).Bytes, Make(new Plan(level) { Speed = 6.5f }).TimeMs)));
        // The answer to a slower run carries the time of the best that was kept, not the time just
        // posted.
        Assert.False(slower.GetProperty("best").GetBoolean());
        Assert.Equal(slow.TimeMs, slower.GetProperty("timeMs").GetInt32());
        var (_, better) = await SendAsync(http, As(ada, HttpMethod.Post, $"/api/leaderboards/{level}/runs", Run(fast.Bytes, fast.TimeMs)));
        Assert.True(better.GetProperty("best").GetBoolean());
        // Ada passes Bo and takes the place he was given: if he was 1 and she was 2, she is now 1.
        Assert.Equal(boPost.GetProperty("rank").GetInt32(), better.GetProperty("rank").GetInt32());
        // A ghost's address belongs to the run, not to the player: once the run is replaced, the
        // old address finds nothing instead of serving the new ghost.
        Assert.Equal(404, (int)(await http.GetAsync(oldGhost)).StatusCode);

        board = await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/{level}?player={ada.Id}");
        var rows = board.GetProperty("rows").EnumerateArray().ToList();
        Assert.InRange(rows.Count, 2, 100);
        // Ranks count 1, 2, 3 without gaps or shared places, so equal times still get different
        // ranks.
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(Rank));
        Assert.True(rows.Select(r => r.GetProperty("timeMs").GetInt32()).SequenceEqual(rows.Select(r => r.GetProperty("timeMs").GetInt32()).Order()));
        Assert.Equal(rows.Count, rows.Select(r => r.GetProperty("playerId").GetString()).Distinct().Count());
        // Single throws unless Ada has exactly one row, so her run also has to be among the at
        // most 100 listed.
        var mine = rows.Single(r => r.GetProperty("playerId").GetString() == ada.Id);
        Assert.Equal(fast.Bytes, await http.GetByteArrayAsync(mine.GetProperty("ghost").GetString()));
        Assert.Equal(ada.Name, mine.GetProperty("name").GetString());

        // The profile lists the course with the same rank.
        var profile = await http.GetFromJsonAsync<JsonElement>($"/api/players/{ada.Id}");
        var best = profile.GetProperty("bests").EnumerateArray().Single(b => b.GetProperty("level").GetInt32() == level);
        Assert.Equal((fast.TimeMs, Rank(board.GetProperty("own"))), (best.GetProperty("timeMs").GetInt32(), best.GetProperty("rank").GetInt32()));
    }

    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task Equal_times_rank_by_who_posted_first(string store)
    {
        using var http = Client(service[store]);
        int level = 4;
        var run = Make(new Plan(level) { Speed = 14.5f });                // faster than anything else posted here
        var first = await NewPlayerAsync(http);
        var second = await NewPlayerAsync(http);
        await SendAsync(http, As(first, HttpMethod.Post, $"/api/leaderboards/{level}/runs", Run(run.Bytes, run.TimeMs)));
        // Posting times are stored in milliseconds. The wait puts the two posts in different ones,
        // so the order rests on the time of posting and not on a further tie-break.
        await Task.Delay(5);
        await SendAsync(http, As(second, HttpMethod.Post, $"/api/leaderboards/{level}/runs", Run(run.Bytes, run.TimeMs)));
        var a = (await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/{level}?player={first.Id}")).GetProperty("own");
        var b = (await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/{level}?player={second.Id}")).GetProperty("own");
        Assert.Equal(Rank(a) + 1, Rank(b));
    }

    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task A_refused_run_says_why_and_is_not_ranked(string store)
    {
        using var http = Client(service[store]);
        var p = await NewPlayerAsync(http);
        var honest = Make(new Plan(5));
        // Posts as p to level 5 unless told otherwise. The reason is read only for 422; for other
        // statuses it comes back as null, which is why the 404, 401 and 400 cases below expect
        // null.
        async Task<(int, string?)> Post(object body, TestPlayer? who = null, int level = 5)
        {
            var (status, j) = await SendAsync(http, As(who ?? p, HttpMethod.Post, $"/api/leaderboards/{level}/runs", body));
            return (status, status == 422 ? j.GetProperty("reason").GetString() : null);
        }
        Assert.Equal((422, "autopilot"), await Post(Run(honest.Bytes, honest.TimeMs, autopilot: true)));
        // The ghost is untouched and only the claimed time is 3 s shorter, so the two disagree.
        Assert.Equal((422, "time-mismatch"), await Post(Run(honest.Bytes, honest.TimeMs - 3000)));
        Assert.Equal((422, "not-a-ghost"), await Post(new { timeMs = 1000, ghost = "@@not base64@@", autopilot = false }));
        // The same honest ghost, ridden on level 5 but posted to level 6.
        Assert.Equal((422, "wrong-course"), await Post(Run(honest.Bytes, honest.TimeMs), level: 6));
        Assert.Equal((404, null), await Post(Run(honest.Bytes, honest.TimeMs), level: 20));   // the two-player course has no board
        Assert.Equal((401, null), await Post(Run(honest.Bytes, honest.TimeMs), who: p with { Secret = new string('A', 43) }));
        Assert.Equal((400, null), await Post(new { timeMs = 1, ghost = "", autopilot = false, extra = 1 }));
        var board = await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/5?player={p.Id}");
        // The own field is still present for a player without a ranked run, but holds JSON null.
        // It shows that none of the refused posts to this level left a run behind.
        Assert.Equal(JsonValueKind.Null, board.GetProperty("own").ValueKind);

        // A body over the longest race's ghost is cut off before it is read.
        var huge = new string('A', (int)LeaderboardEndpointsCap + 1024);
        var r = await http.SendAsync(As(p, HttpMethod.Post, "/api/leaderboards/5/runs", new { timeMs = 1, ghost = huge, autopilot = false }));
        Assert.Equal(413, (int)r.StatusCode);
    }

    /// <summary>
    /// Read from the server's own constant, so the oversized body grows with the limit if that is
    /// raised.
    /// </summary>
    static long LeaderboardEndpointsCap => PedalPeak.Server.Leaderboards.LeaderboardEndpoints.MaxRunBodyBytes;

    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task A_player_who_erases_their_account_leaves_no_run_ghost_or_name_behind(string store)
    {
        using var http = Client(service[store]);
        const int level = 10;
        var gone = await NewPlayerAsync(http);
        var stays = await NewPlayerAsync(http);
        // 14.9 against 14.8 m/s puts the leaving player ahead of the staying one. Erasing the run
        // must then move the other up by exactly one place, the before - 1 checked below.
        var fast = Make(new Plan(level) { Speed = 14.9f });
        var slow = Make(new Plan(level) { Speed = 14.8f });
        await SendAsync(http, As(gone, HttpMethod.Post, $"/api/leaderboards/{level}/runs", Run(fast.Bytes, fast.TimeMs)));
        await SendAsync(http, As(stays, HttpMethod.Post, $"/api/leaderboards/{level}/runs", Run(slow.Bytes, slow.TimeMs)));
        // Fetched before the account goes, because the board no longer gives this address
        // afterwards.
        var ghost = (await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/{level}?player={gone.Id}")).GetProperty("own").GetProperty("ghost").GetString()!;
        int before = Rank((await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/{level}?player={stays.Id}")).GetProperty("own"));

        Assert.Equal(204, (await SendAsync(http, As(gone, HttpMethod.Delete, "/api/players/me"))).Status);
        Assert.Equal(401, (await SendAsync(http, As(gone, HttpMethod.Get, "/api/players/me"))).Status);
        Assert.Equal(404, (int)(await http.GetAsync(ghost)).StatusCode);
        var board = await http.GetFromJsonAsync<JsonElement>($"/api/leaderboards/{level}?player={stays.Id}");
        Assert.DoesNotContain(board.GetProperty("rows").EnumerateArray(), r => r.GetProperty("playerId").GetString() == gone.Id);
        Assert.Equal(before - 1, Rank(board.GetProperty("own")));        // the counts behind ranks forget the run too
        await NewPlayerAsync(http, gone.Name);                           // the name is free
    }

    [Fact]
    public async Task An_autopilot_run_is_ranked_when_the_server_allows_it()
    {
        // A separate server on a new data folder: the shared one refuses autopilot runs, and an
        // empty board makes rank 1 certain. The server is disposed at the end of its block, before
        // the folder is deleted.
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-autopilot-" + Guid.NewGuid().ToString("N"));
        await using (var server = await ServiceHost.StartAsync(Options(o => { o.DataDir = dir; o.AllowAutopilot = true; })))
        {
            using var http = Client(server);
            var p = await NewPlayerAsync(http);
            var run = Make(new Plan(2));
            var (status, body) = await SendAsync(http, As(p, HttpMethod.Post, "/api/leaderboards/2/runs", Run(run.Bytes, run.TimeMs, autopilot: true)));
            Assert.Equal((201, 1), (status, body.GetProperty("rank").GetInt32()));
        }
        Directory.Delete(dir, true);
    }
}

[Collection(ServiceCollection.Name)]
public class RankTests(ServiceFixture service)
{
    /// <summary>Ranks come from counts kept per slice of finishing time; they must equal counting every run ahead.</summary>
    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task Ranks_from_the_kept_counts_equal_counting_every_run_ahead_as_bests_move(string store)
    {
        var s = service[store].Store;
        const int level = 9;
        // The fixed seed gives the same finishing times on each run of the test, so a failure can
        // be repeated.
        var rng = new Random(9);
        var players = new List<long>();
        for (int i = 0; i < 40; i++)
        {
            // Names have to be unique, since a null from CreatePlayerAsync would make Value throw.
            var name = UniqueName("Rk");
            players.Add((await s.CreatePlayerAsync(name, PedalPeak.Service.PlayerNames.Key(name), new byte[32]))!.Value);
        }
        // Times crowd into few slices (many ties and neighbours), and players improve across slices.
        foreach (var p in players) await s.PostRunAsync(level, p, 300_000 + rng.Next(0, 4) * 240 + rng.Next(0, 3), Array.Empty<byte>());
        // Every third player posts between 299,000 and 300,499 ms. The first round gave 300,000 to
        // 300,722, with only 4 × 3 = 12 possible times for 40 players, so ties are certain and
        // some of these second runs may be slower than the first and change nothing.
        foreach (var p in players.Where((_, i) => i % 3 == 0)) await s.PostRunAsync(level, p, 299_000 + rng.Next(0, 1500), Array.Empty<byte>());
        foreach (var p in players.Where((_, i) => i % 4 == 0)) await s.PostRunAsync(level, p, 310_000, Array.Empty<byte>());   // slower: kept out

        var all = new List<(long Player, int Time, long Posted, long Id)>();
        // Reads the rows themselves, so the expected order doesn't depend on the kept counts under
        // test. The 9 in the query has to match level, and runs already on that level are included
        // on both sides.
        await using (var c = await s.OpenAsync())
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT player_id, time_ms, posted_ms, id FROM runs WHERE level = 9";
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) all.Add((r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3)));
        }
        // The ranking rule in full: shorter time first, then earlier post, then lower run id when
        // both are equal.
        var ordered = all.OrderBy(x => x.Time).ThenBy(x => x.Posted).ThenBy(x => x.Id).ToList();
        foreach (var p in players)
        {
            var own = await s.OwnAsync(level, p);
            // FindIndex counts from 0 and ranks from 1. A player without a row would give -1 + 1 =
            // 0, which is no rank, so a lost run fails here too.
            Assert.Equal(ordered.FindIndex(x => x.Player == p) + 1, own!.Value.Rank);
        }
        var top = await s.TopAsync(level, 100);
        // Compares run ids in order, so the listing has to break ties the same way as the ranks
        // do.
        Assert.Equal(ordered.Take(100).Select(x => x.Id), top.Select(t => t.RunId));
    }
}
