namespace PedalPeak.Platform.Services;

/// <summary>Where the game service stands for the player.</summary>
public enum ServiceState
{
    /// <summary>No server is set: the game plays on its own, as it always did.</summary>
    NoServer,
    /// <summary>A server is set and nobody has asked it anything yet.</summary>
    Unknown,
    /// <summary>The last call reached the server.</summary>
    Online,
    /// <summary>The last call could not reach the server (refused, timed out, no network).</summary>
    Unreachable,
}

/// <summary>The answer to one call of the game service, handed over on the main thread.</summary>
public readonly record struct ServiceResult<T>(T? Value, string Error, bool Reached)
{
    public bool Ok => Error.Length == 0;
    public static ServiceResult<T> Of(T value) => new(value, "", true);
    public static ServiceResult<T> Refused(string why) => new(default, why, true);
    public static ServiceResult<T> Unreachable(string why) => new(default, why, false);
}

/// <summary>A player of the service, as others see them.</summary>
public sealed record ServicePlayer(string Id, string Name);

/// <summary>One row of a world leaderboard; <see cref="Ghost"/> is the path its ghost downloads from.</summary>
public sealed record WorldRow(int Rank, string Name, string PlayerId, long TimeMs, string Ghost);

/// <summary>The top of a course's world board and where the player stands (null when not on it).</summary>
public sealed record WorldBoard(int Level, IReadOnlyList<WorldRow> Rows, WorldRow? Own);

/// <summary>What the service made of a posted run.</summary>
public sealed record PostedRun(int Rank, bool Best);

/// <summary>An invitation to a room, from another player.</summary>
public sealed record Invitation(string Id, string From, string Code, DateTimeOffset CreatedAt);

/// <summary>A room for two with a short code to give a friend; <see cref="InvitationId"/> when made by inviting a name.</summary>
public sealed record ServiceRoom(string Code, string? InvitationId = null);
