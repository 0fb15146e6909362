using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Network;

namespace PedalPeak.Platform.Services;

/// <summary>
/// The game service over HTTP: sign-in without passwords, world leaderboards and their ghosts, rooms with a code
/// and invitations, and the pass for the service's UDP side. Every call runs on a background task with a short
/// timeout; its answer waits in a queue that <see cref="Poll"/>, once a frame on the main thread, hands to the
/// caller. With no server set, or none answering, every call answers "unreachable" and the game plays on alone.
/// The account's secret is kept in the save beside the profile sealed under <see cref="ServiceKey"/> (the save
/// travels, the key does not) and goes nowhere but into the Authorization header.
/// </summary>
public sealed class GameService : IPolledService, IDisposable, IEngineService<GameService>
{
    const string ServerKey = "service.server", IdKey = "service.id", SecretKey = "service.secret", SignedOutKey = "service.signedOut";
    /// <summary>Answers larger than this are refused: the largest is a ghost of the longest race ranked.</summary>
    public const int MaxAnswerBytes = 4 << 20;

    readonly LocalProfile _profile;
    readonly ServiceKey _key;
    readonly HttpClient? _http;
    readonly ConcurrentQueue<Action> _done = new();
    int _pending;

    /// <param name="key">What seals the kept secret; none: a key in memory, for a save in memory.</param>
    public GameService(Uri? server, LocalProfile profile, TimeSpan? timeout = null, ServiceKey? key = null)
    {
        _profile = profile;
        _key = key ?? new ServiceKey(null);
        Server = server;
        State = server == null ? ServiceState.NoServer : ServiceState.Unknown;
        if (server == null) return;
        _http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout ?? TimeSpan.FromSeconds(4), AllowAutoRedirect = false })
        {
            BaseAddress = server,
            Timeout = timeout ?? TimeSpan.FromSeconds(5),
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    /// <summary>The engine's service when nothing configured one: no server, the game plays on its own.</summary>
    public static GameService Create(Engine engine) => Make(engine, null);

    /// <summary>Sets the engine's service up for a server (null: none) and starts polling it.</summary>
    public static GameService Configure(Engine engine, Uri? server)
    {
        var s = Make(engine, server);
        engine.Services.Put(s);
        return s;
    }

    static GameService Make(Engine engine, Uri? server)
    {
        if (engine.Services.Find<GameService>() is { } old) { engine.RemovePolled(old); old.Dispose(); }
        var s = new GameService(server, engine.Services.Get<LocalProfile>(), key: engine.Services.Get<ServiceKey>());
        engine.AddPolled(s);
        Log.Info(server == null ? "game service: no server set, playing offline" : $"game service: {server}");
        return s;
    }

    /// <summary>Reads a server address as a player or a setting gives it: an absolute http or https URL.</summary>
    public static bool TryParseServer(string? text, out Uri? server)
    {
        server = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
            || u.UserInfo.Length > 0 || u.Query.Length > 0 || u.Fragment.Length > 0) return false;
        server = new Uri(u.GetLeftPart(UriPartial.Authority) + "/");
        return true;
    }

    public Uri? Server { get; }
    public ServiceState State { get; private set; }
    /// <summary>Why the last call failed to reach the server (for the offline line), empty when it did.</summary>
    public string Problem { get; private set; } = "";
    /// <summary>The signed-in player, or null.</summary>
    public ServicePlayer? Player { get; private set; }
    public bool SignedIn => Player != null;
    /// <summary>Calls under way.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Raised on the main thread when <see cref="State"/> or <see cref="Player"/> changed.</summary>
    public event Action? Changed;

    /// <summary>An account is kept for this server and the player did not sign out of it.</summary>
    public bool HasAccount => Credentials() != null && _profile.Value(SignedOutKey) != "1";

    /// <summary>The player signed out and has not signed in again: the game asks the service nothing on its own.</summary>
    public bool SignedOutByPlayer => _profile.Value(SignedOutKey) == "1";

    // ---- players ----

    /// <summary>
    /// Signs in under <paramref name="name"/>: the kept account is checked (and renamed if the name changed); without
    /// one, or when the server no longer knows it, the first contact makes a new account and keeps its secret.
    /// </summary>
    public void SignIn(string name, Action<ServiceResult<ServicePlayer>> done)
    {
        name = RoomProtocol.CleanName(name);
        // One sign-in at a time: a second ask under the same name waits for the first (no second account).
        if (_signingIn != null)
        {
            if (_signingInAs == name) { _signingIn += done; return; }
            var first = _signingIn;
            _signingIn = r => { first(r); SignIn(name, done); };
            return;
        }
        _signingIn = done;
        _signingInAs = name;
        SignInNow(name, r =>
        {
            var waiting = _signingIn;
            _signingIn = null;
            waiting?.Invoke(r);
        });
    }

    Action<ServiceResult<ServicePlayer>>? _signingIn;
    string _signingInAs = "";

    void SignInNow(string name, Action<ServiceResult<ServicePlayer>> done)
    {
        var account = Credentials();
        if (account == null) { Register(name, done); return; }
        Call(HttpMethod.Put, "api/players/me", new JsonObject { ["name"] = name }, account, ReadPlayer, r =>
        {
            if (r.Result.Reached && r.Status == HttpStatusCode.Unauthorized) { Register(name, done); return; }
            if (r.Status == HttpStatusCode.Conflict && r.Suggestion.Length > 0)
                r = r with { Result = ServiceResult<ServicePlayer>.Refused($"{r.Result.Error}: try {r.Suggestion}") };
            Finish(r, done);
        });
    }

    void Register(string name, Action<ServiceResult<ServicePlayer>> done, bool retried = false)
    {
        Call(HttpMethod.Post, "api/players", new JsonObject { ["name"] = name }, null, async c =>
        {
            var o = await ReadObject(c);
            return (Player: new ServicePlayer(Str(o, "id"), Str(o, "name")), Secret: Str(o, "secret"));
        }, r =>
        {
            // A name someone else has: the first contact takes the free one the server offers.
            if (!retried && r.Status == HttpStatusCode.Conflict && r.Suggestion.Length > 0) { Register(r.Suggestion, done, retried: true); return; }
            if (r.Result.Ok && r.Result.Value.Secret.Length > 0 && r.Result.Value.Player.Id.Length > 0)
                Keep(r.Result.Value.Player.Id, r.Result.Value.Secret);
            Finish(new Answer<ServicePlayer>(r.Result.Ok ? ServiceResult<ServicePlayer>.Of(r.Result.Value.Player) : Carry<ServicePlayer, (ServicePlayer, string)>(r.Result), r.Status), done);
        });
    }

    void Finish(Answer<ServicePlayer> r, Action<ServiceResult<ServicePlayer>> done)
    {
        if (r.Result.Ok)
        {
            _profile.SetValue(SignedOutKey, null);
            Player = r.Result.Value;
            if (Player!.Name.Length > 0 && Player.Name != _profile.PlayerName) _profile.SetPlayerName(Player.Name);
            Log.Info($"game service: signed in as {Player!.Name} ({Player.Id})");
            Changed?.Invoke();
        }
        done(r.Result);
    }

    /// <summary>Signs out here only: the account stays kept, so signing in again is the same player.</summary>
    public void SignOut()
    {
        if (Player == null && _profile.Value(SignedOutKey) == "1") return;
        _profile.SetValue(SignedOutKey, "1");
        Player = null;
        Log.Info("game service: signed out");
        Changed?.Invoke();
    }

    /// <summary>Players whose names start with <paramref name="prefix"/> (at most 20).</summary>
    public void FindPlayers(string prefix, Action<ServiceResult<IReadOnlyList<ServicePlayer>>> done) =>
        Call(HttpMethod.Get, "api/players?name=" + Uri.EscapeDataString(prefix), null, null, async c =>
        {
            var list = new List<ServicePlayer>();
            if ((await ReadObject(c))["players"] is JsonArray a)
                foreach (var p in a) if (p is JsonObject o) list.Add(new ServicePlayer(Str(o, "id"), Str(o, "name")));
            return (IReadOnlyList<ServicePlayer>)list;
        }, r => done(r.Result));

    // ---- leaderboards ----

    public void Leaderboard(int level, Action<ServiceResult<WorldBoard>> done)
    {
        string path = $"api/leaderboards/{level}" + (Player != null ? "?player=" + Uri.EscapeDataString(Player.Id) : "");
        Call(HttpMethod.Get, path, null, null, async c =>
        {
            var o = await ReadObject(c);
            var rows = new List<WorldRow>();
            if (o["rows"] is JsonArray a)
                foreach (var n in a) if (n is JsonObject row && Row(row) is { } r) rows.Add(r);
            return new WorldBoard(level, rows, o["own"] is JsonObject own ? Row(own) : null);
        }, r => done(r.Result));
    }

    /// <summary>Posts a finished run: the race clock in milliseconds and the ghost's bytes.</summary>
    public void PostRun(int level, long timeMs, byte[] ghost, bool autopilot, Action<ServiceResult<PostedRun>> done)
    {
        var account = SignedInAccount();
        if (account == null) { Deliver(() => done(ServiceResult<PostedRun>.Refused("not signed in"))); return; }
        Call(HttpMethod.Post, $"api/leaderboards/{level}/runs", new JsonObject { ["timeMs"] = timeMs, ["ghost"] = Convert.ToBase64String(ghost), ["autopilot"] = autopilot }, account, async c =>
        {
            var o = await ReadObject(c);
            return new PostedRun((int)(o["rank"]?.GetValue<long>() ?? 0), o["best"]?.GetValue<bool>() ?? false);
        }, r => done(r.Result));
    }

    /// <summary>Downloads a ghost from a row's path (a path on this server only).</summary>
    public void Ghost(string path, Action<ServiceResult<byte[]>> done)
    {
        if (!path.StartsWith("/api/ghosts/", StringComparison.Ordinal) || path.Contains("..") || path.Contains('?') || path.Length > 100)
        {
            Deliver(() => done(ServiceResult<byte[]>.Refused("not a ghost's address")));
            return;
        }
        Call(HttpMethod.Get, path.TrimStart('/'), null, null, c => c.ReadAsByteArrayAsync(), r => done(r.Result));
    }

    // ---- rooms and invitations ----

    /// <summary>Opens a room with a short code to give a friend.</summary>
    public void CreateRoom(Action<ServiceResult<ServiceRoom>> done) =>
        Authed(HttpMethod.Post, "api/rooms", new JsonObject(), async c => new ServiceRoom(Str(await ReadObject(c), "code")), done);

    /// <summary>Opens a room only the named player may join and invites them.</summary>
    public void Invite(string name, Action<ServiceResult<ServiceRoom>> done) =>
        Authed(HttpMethod.Post, "api/invitations", new JsonObject { ["to"] = RoomProtocol.CleanName(name) }, async c =>
        {
            var o = await ReadObject(c);
            return new ServiceRoom(Str(o, "code"), Str(o, "id"));
        }, done);

    /// <summary>The invitations waiting for this player.</summary>
    public void Invitations(Action<ServiceResult<IReadOnlyList<Invitation>>> done) =>
        Authed(HttpMethod.Get, "api/invitations", null, async c =>
        {
            var list = new List<Invitation>();
            if ((await ReadObject(c))["invitations"] is JsonArray a)
                foreach (var n in a)
                    if (n is JsonObject o)
                        list.Add(new Invitation(Str(o, "id"), RoomProtocol.CleanName(Str(o, "from")), Str(o, "code"),
                            DateTimeOffset.TryParse(Str(o, "createdAt"), out var at) ? at : default));
            return (IReadOnlyList<Invitation>)list;
        }, done);

    public void Accept(string invitationId, Action<ServiceResult<ServiceRoom>> done) =>
        Authed(HttpMethod.Post, $"api/invitations/{Uri.EscapeDataString(invitationId)}/accept", new JsonObject(),
            async c => new ServiceRoom(Str(await ReadObject(c), "code"), invitationId), done);

    public void Decline(string invitationId, Action<ServiceResult<bool>> done) =>
        Authed(HttpMethod.Post, $"api/invitations/{Uri.EscapeDataString(invitationId)}/decline", new JsonObject(), _ => Task.FromResult(true), done);

    /// <summary>The pass for the service's UDP side, and where that side listens (the server's host, the port the ticket names).</summary>
    public void Ticket(Action<ServiceResult<(string Ticket, IPEndPoint Endpoint)>> done)
    {
        var server = Server;
        Authed(HttpMethod.Post, "api/tickets", new JsonObject(), async c =>
        {
            var o = await ReadObject(c);
            var ticket = Str(o, "ticket");
            // Behind a reverse proxy the UDP side listens on a port of its own; the ticket says which.
            int port = o["udpPort"] is JsonValue pv && pv.TryGetValue<int>(out var p) && p is > 0 and < 65536 ? p : server!.Port;
            var address = IPAddress.TryParse(server!.Host.Trim('[', ']'), out var ip) ? ip
                : server.IsLoopback ? IPAddress.Loopback
                : (await Dns.GetHostAddressesAsync(server.DnsSafeHost)).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                  ?? throw new HttpRequestException($"{server.Host} has no IPv4 address");
            return (ticket, new IPEndPoint(address, port));
        }, done);
    }

    void Authed<T>(HttpMethod method, string path, JsonObject? body, Func<HttpContent, Task<T>> read, Action<ServiceResult<T>> done)
    {
        var account = SignedInAccount();
        if (account == null) { Deliver(() => done(ServiceResult<T>.Refused(Server == null ? "no server set" : "not signed in"))); return; }
        Call(method, path, body, account, read, r =>
        {
            if (r.Status == HttpStatusCode.Unauthorized) { Player = null; Changed?.Invoke(); }
            done(r.Result);
        });
    }

    // ---- the plumbing ----

    readonly record struct Answer<T>(ServiceResult<T> Result, HttpStatusCode Status, string Suggestion = "");

    string? SignedInAccount() => Player == null ? null : Credentials();

    /// <summary>"id.secret" of the account kept for this very server, or null.</summary>
    string? Credentials()
    {
        if (Server == null || _profile.Value(ServerKey) != Server.ToString()) return null;
        var id = _profile.Value(IdKey);
        if (string.IsNullOrEmpty(id)) return null;
        var kept = _profile.Value(SecretKey);
        var secret = string.IsNullOrEmpty(kept) ? (id == _opened.Id && _opened.Kept == null ? _opened.Secret : null) : SecretOf(id, kept);
        return secret == null ? null : id + "." + secret;
    }

    // The last secret opened, and the sealed text it came from (null: never kept, this run only).
    (string Id, string? Kept, string Secret) _opened = ("", null, "");

    /// <summary>Keeps a new account: its secret sealed, or for this run only when no key can be had.</summary>
    void Keep(string id, string secret)
    {
        var sealedSecret = _key.Seal(secret, id);
        _profile.SetValue(ServerKey, Server!.ToString());
        _profile.SetValue(IdKey, id);
        _profile.SetValue(SecretKey, sealedSecret);
        _opened = (id, sealedSecret, secret);
    }

    string? SecretOf(string id, string kept)
    {
        if (id == _opened.Id && kept == _opened.Kept) return _opened.Secret;
        if (!ServiceKey.IsSealed(kept))
        {
            // A save from before sealing: sealed now, the plain row replaced in that one write (left as it was if no key can be had).
            var sealedSecret = _key.Seal(kept, id);
            if (sealedSecret != null) _profile.SetValue(SecretKey, sealedSecret);
            _opened = (id, sealedSecret ?? kept, kept);
            return kept;
        }
        var secret = _key.Open(kept, id);
        if (secret == null)
        {
            Log.Warn("game service: the kept account does not open with this machine's key (missing or another's): signing in as a new player");
            _profile.SetValue(SecretKey, null);
            return null;
        }
        _opened = (id, kept, secret);
        return secret;
    }

    void Call<T>(HttpMethod method, string path, JsonObject? body, string? bearer, Func<HttpContent, Task<T>> read, Action<Answer<T>> done)
    {
        if (_http == null)
        {
            Deliver(() => done(new Answer<T>(ServiceResult<T>.Unreachable("no server set"), 0)));
            return;
        }
        Interlocked.Increment(ref _pending);
        var http = _http;
        _ = Task.Run(async () =>
        {
            Answer<T> answer;
            try
            {
                using var request = new HttpRequestMessage(method, path);
                if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
                if (body != null) request.Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
                using var response = await http.SendAsync(request).ConfigureAwait(false);
                if (response.IsSuccessStatusCode) answer = new(ServiceResult<T>.Of(await read(response.Content).ConfigureAwait(false)), response.StatusCode);
                else
                {
                    var (error, suggestion) = await ErrorOf(response).ConfigureAwait(false);
                    answer = new(ServiceResult<T>.Refused(error), response.StatusCode, suggestion);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or System.Net.Sockets.SocketException)
            {
                answer = new(ServiceResult<T>.Unreachable(Short(e)), 0);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
            {
                answer = new(ServiceResult<T>.Refused("the server's answer was not understood"), 0);
            }
            Interlocked.Decrement(ref _pending);
            _done.Enqueue(() =>
            {
                var before = State;
                State = answer.Result.Reached ? ServiceState.Online : ServiceState.Unreachable;
                Problem = answer.Result.Reached ? "" : answer.Result.Error;
                if (before != State)
                {
                    Log.Info(State == ServiceState.Online ? $"game service: {Server} answers" : $"game service: {Server} unreachable ({Problem})");
                    Changed?.Invoke();
                }
                done(answer);
            });
        });
    }

    void Deliver(Action a) => _done.Enqueue(a);

    static ServiceResult<T> Carry<T, TFrom>(ServiceResult<TFrom> r) => new(default, r.Error, r.Reached);

    /// <summary>Hands finished calls to their callers. Main thread, once a frame; nothing to do costs nothing.</summary>
    public void Poll()
    {
        while (_done.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"game service: a caller failed: {e}"); }
        }
    }

    static async Task<JsonObject> ReadObject(HttpContent c) =>
        JsonNode.Parse(await c.ReadAsStreamAsync().ConfigureAwait(false)) as JsonObject ?? throw new JsonException("not an object");

    static async Task<(string Error, string Suggestion)> ErrorOf(HttpResponseMessage r)
    {
        string reason = "", suggestion = "";
        try
        {
            if (JsonNode.Parse(await r.Content.ReadAsStringAsync().ConfigureAwait(false)) is JsonObject o)
            {
                reason = Str(o, "error");
                suggestion = Str(o, "suggestion");
            }
        }
        catch (Exception e) when (e is JsonException or HttpRequestException or InvalidOperationException or IOException) { }
        if (reason.Length == 0) reason = r.StatusCode == HttpStatusCode.TooManyRequests ? "too many calls: try again in a moment" : $"refused ({(int)r.StatusCode})";
        return (Clean(reason), RoomProtocol.CleanName(suggestion) is var n && suggestion.Length > 0 ? n : "");
    }

    static WorldRow? Row(JsonObject o)
    {
        long time = o["timeMs"] is JsonValue v && v.TryGetValue<long>(out var t) ? t : -1;
        int rank = o["rank"] is JsonValue rv && rv.TryGetValue<int>(out var rk) ? rk : 0;
        if (time < 0 || rank <= 0) return null;
        return new WorldRow(rank, RoomProtocol.CleanName(Str(o, "name")), Str(o, "playerId"), time, Str(o, "ghost"));
    }

    static async Task<ServicePlayer> ReadPlayer(HttpContent c)
    {
        var o = await ReadObject(c);
        return new ServicePlayer(Str(o, "id"), RoomProtocol.CleanName(Str(o, "name")));
    }

    static string Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? (s.Length > 200 ? s[..200] : s) : "";

    static string Clean(string s) => RoomProtocol.ReadReason(System.Text.Encoding.UTF8.GetBytes(s));

    static string Short(Exception e)
    {
        if (e is TaskCanceledException) return "no answer in time";
        var inner = e.GetBaseException();
        return inner is System.Net.Sockets.SocketException se ? se.SocketErrorCode switch
        {
            System.Net.Sockets.SocketError.ConnectionRefused => "connection refused",
            System.Net.Sockets.SocketError.HostNotFound or System.Net.Sockets.SocketError.NoData => "no such host",
            System.Net.Sockets.SocketError.NetworkUnreachable or System.Net.Sockets.SocketError.HostUnreachable => "network unreachable",
            _ => se.SocketErrorCode.ToString(),
        } : Clean(inner.Message);
    }

    public void Dispose() => _http?.Dispose();
}
