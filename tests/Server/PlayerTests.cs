/*
 * Checks the player API over HTTP: signing up, signing in, renaming, searching by name, and
 * refusing bad bodies. The theories run once for each store that ServiceFixture.Stores lists,
 * against the fixture's shared server for that store, so they use unique or random names to keep
 * clear of players made elsewhere. The rate limit test starts a server of its own instead, with
 * its own data folder and limits turned on. Most requests go through SendAsync with a message
 * built by As, which takes the player to sign in as, or null for none.
 */
using PedalPeak.Server.Web;
using System.Net.Http.Json;
using System.Text.Json;
using PedalPeak.Server.Hosting;
using static PedalPeak.Tests.Server.ServiceFixture;

namespace PedalPeak.Tests.Server;

[Collection(ServiceCollection.Name)]
public class PlayerTests(ServiceFixture service)
{
    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task A_player_signs_in_with_the_secret_issued_at_first_contact_and_nothing_else(string store)
    {
        using var http = Client(service[store]);
        var ada = await NewPlayerAsync(http, UniqueName("Ada"));
        // 32 bytes are 256 bits, and base64url carries 6 bits a character: 256 / 6 = 42.67, so 43
        // characters without padding.
        Assert.Equal(43, ada.Secret.Length);                             // 32 random bytes, base64url

        var (status, me) = await SendAsync(http, As(ada, HttpMethod.Get, "/api/players/me"));
        Assert.Equal((200, ada.Id, ada.Name), (status, me.GetProperty("id").GetString(), me.GetProperty("name").GetString()));

        // Another player's id with this secret, a changed secret, garbage, nothing: all the same 401.
        var bo = await NewPlayerAsync(http);
        // Changes the first character only, and picks the replacement so that it always differs
        // from the one it replaces.
        var flipped = (ada.Secret[0] == 'A' ? "B" : "A") + ada.Secret[1..];
        foreach (var header in new[] { $"Bearer {bo.Id}.{ada.Secret}", $"Bearer {ada.Id}.{flipped}", $"Bearer {ada.Id}.", "Bearer x.y", "Basic abc", "" })
        {
            // A request message can be sent only once, so each header gets a new one. The empty
            // string stands for no header at all, and adding without validation lets malformed
            // values reach the server as written.
            var m = new HttpRequestMessage(HttpMethod.Get, "/api/players/me");
            if (header.Length > 0) m.Headers.TryAddWithoutValidation("Authorization", header);
            Assert.Equal(401, (await SendAsync(http, m)).Status);
        }

        // Only the hash is kept.
        await using var c = await service[store].Store.OpenAsync();
        await using var cmd = c.CreateCommand();
        // The id travels as text but is a number in the table. Parsing it fails the test at once
        // if it is anything else.
        cmd.CommandText = "SELECT secret_hash FROM players WHERE id = " + long.Parse(ada.Id);
        var hash = (byte[])(await cmd.ExecuteScalarAsync())!;
        Assert.Equal(32, hash.Length);
        Assert.DoesNotContain(ada.Secret, Convert.ToBase64String(hash));
    }

    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task Names_are_checked_for_length_control_characters_and_uniqueness_ignoring_case(string store)
    {
        using var http = Client(service[store]);
        // The third name has 17 letters, one over the limit of sixteen. The later ones hold a
        // bell, a tab, a zero-width space, a line separator and a private use character, so the
        // check has to look beyond ASCII control codes.
        foreach (var bad in new[] { "", "   ", "abcdefghijklmnopq", "a\u0007b", "tab\there", "zero\u200Bwidth", "line\u2028break", "\uE000private" })
        {
            var (status, body) = await SendAsync(http, As(null, HttpMethod.Post, "/api/players", new { name = bad }));
            Assert.True(status == 400, $"\"{bad}\" gave {status}");
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        }
        var name = UniqueName("Çağla");
        var first = await NewPlayerAsync(http, "  " + name + " ");
        Assert.Equal(name, first.Name);                                  // trimmed
        // The name has letters outside ASCII, such as ğ, which becomes Ğ here. Ignoring case for A
        // to Z alone would let this duplicate through.
        var (taken, why) = await SendAsync(http, As(null, HttpMethod.Post, "/api/players", new { name = name.ToUpperInvariant() }));
        Assert.Equal(409, taken);
        var suggestion = why.GetProperty("suggestion").GetString()!;
        await NewPlayerAsync(http, suggestion);                          // the suggestion is free

        // Sixteen letters, some of them combined from two code points, are still sixteen.
        await NewPlayerAsync(http, "e\u0301" + UniqueName("abcdefghi"));

        // Renaming follows the same rules.
        var other = await NewPlayerAsync(http);
        Assert.Equal(409, (await SendAsync(http, As(other, HttpMethod.Put, "/api/players/me", new { name }))).Status);
        // The name is short enough and differs from those in use, so only the null character can
        // cause the refusal.
        Assert.Equal(400, (await SendAsync(http, As(other, HttpMethod.Put, "/api/players/me", new { name = "a\u0000" }))).Status);
        var newName = UniqueName("Renamed");
        Assert.Equal(200, (await SendAsync(http, As(other, HttpMethod.Put, "/api/players/me", new { name = newName }))).Status);
        Assert.Equal(newName, (await SendAsync(http, As(other, HttpMethod.Get, "/api/players/me"))).Body.GetProperty("name").GetString());
    }

    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task FindUser_lists_names_by_their_start_and_reads_wildcards_as_letters(string store)
    {
        using var http = Client(service[store]);
        var stem = "Fz" + Random.Shared.Next(10000, 99999);
        // The last name contains the stem but doesn't start with it, so it must be missing from
        // the results below.
        foreach (var n in new[] { stem + "a", stem + "B", stem + "_c", "x" + stem }) await NewPlayerAsync(http, n);

        async Task<string[]> Find(string prefix) =>
            (await http.GetFromJsonAsync<JsonElement>("/api/players?name=" + Uri.EscapeDataString(prefix)))
                .GetProperty("players").EnumerateArray().Select(p => p.GetProperty("name").GetString()!).ToArray();

        // Both sides are sorted, so the order in which the server lists names is not tested.
        Assert.Equal(new[] { stem + "B", stem + "_c", stem + "a" }.Order(), (await Find(stem.ToLowerInvariant())).Order());
        // In an SQL LIKE pattern _ matches any one character, and this search would then return
        // all three names. Read as a letter it finds just one, and % below finds none.
        Assert.Equal(new[] { stem + "_c" }, await Find(stem + "_"));
        Assert.Empty(await Find(stem + "%"));
        Assert.Equal(400, (int)(await http.GetAsync("/api/players?name=")).StatusCode);
    }

    [Theory]
    [MemberData(nameof(Stores), MemberType = typeof(ServiceFixture))]
    public async Task Bodies_of_the_wrong_shape_or_size_are_refused_with_a_reason(string store)
    {
        using var http = Client(service[store]);
        async Task<int> Post(string json, string type = "application/json") =>
            (int)(await http.PostAsync("/api/players", new StringContent(json, System.Text.Encoding.UTF8, type))).StatusCode;
        Assert.Equal(400, await Post("{\"name\":\"Ok\",\"admin\":true}"));    // unknown field
        Assert.Equal(400, await Post("{\"name\":12}"));
        Assert.Equal(400, await Post("{\"name\":"));
        Assert.Equal(400, await Post("[]"));
        Assert.Equal(415, await Post("name=Ok", "application/x-www-form-urlencoded"));
        // The filler alone is as long as the cap and the JSON around it adds 11 bytes, so the body
        // is just too large. The name is far too long as well, but 413 shows that the size is
        // judged first.
        Assert.Equal(413, await Post("{\"name\":\"" + new string('a', (int)Api.MaxJsonBytes) + "\"}"));
    }

    [Fact]
    public async Task Making_players_is_limited_per_address_and_says_when_to_come_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-limits-" + Guid.NewGuid().ToString("N"));
        // Starting a separate server means that the count for this address begins at zero and that
        // the limits don't disturb other tests.
        await using var server = await ServiceHost.StartAsync(Options(o => { o.DataDir = dir; o.RateLimits = true; }));
        using var http = Client(server);
        var codes = new List<int>();
        for (int i = 0; i < 12; i++)
            codes.Add((int)(await http.PostAsJsonAsync("/api/players", new { name = "Limit" + i })).StatusCode);
        // The names all differ, so no request fails as a duplicate: ten players are made and the
        // last two requests are refused.
        Assert.Equal(Enumerable.Repeat(201, 10).Concat(new[] { 429, 429 }), codes);
        var r = await http.PostAsJsonAsync("/api/players", new { name = "Limit99" });
        Assert.True(r.Headers.RetryAfter?.Delta > TimeSpan.Zero || r.Headers.Contains("Retry-After"));
        Directory.Delete(dir, true);
    }
}
