using PedalPeak.Server.Web;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace PedalPeak.Server.Matchmaking;

/// <summary>Who a matchmaking connection belongs to, as the ticket says.</summary>
public sealed record TicketHolder(long PlayerId, string Name);

/// <summary>
/// Passes for the matchmaking connection, so that the player's secret never travels over UDP (which has no
/// encryption, while HTTP may be TLS). A ticket is the player's id, name and an expiry, signed with a key every
/// server process of one database shares; it says nothing the holder couldn't read anyway.
/// </summary>
public sealed class Tickets(byte[] key, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(2);

    public string Issue(long playerId, string name)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var body = new byte[16 + nameBytes.Length];
        BinaryPrimitives.WriteInt64LittleEndian(body, playerId);
        BinaryPrimitives.WriteInt64LittleEndian(body.AsSpan(8), (clock.GetUtcNow() + Lifetime).ToUnixTimeSeconds());
        nameBytes.CopyTo(body, 16);
        return Credentials.Base64Url(body) + "." + Credentials.Base64Url(Sign(body));
    }

    /// <summary>The holder of a good ticket; null with a reason for a bad or old one.</summary>
    public TicketHolder? Check(string ticket, out string reason)
    {
        reason = "bad ticket";
        int dot = ticket.IndexOf('.');
        if (dot <= 0) return null;
        var body = Credentials.FromBase64Url(ticket.AsSpan(0, dot));
        var mac = Credentials.FromBase64Url(ticket.AsSpan(dot + 1));
        if (body == null || mac == null || body.Length < 16 || !CryptographicOperations.FixedTimeEquals(Sign(body), mac)) return null;
        if (BinaryPrimitives.ReadInt64LittleEndian(body.AsSpan(8)) < clock.GetUtcNow().ToUnixTimeSeconds())
        {
            reason = "ticket expired";
            return null;
        }
        reason = "";
        return new TicketHolder(BinaryPrimitives.ReadInt64LittleEndian(body), Encoding.UTF8.GetString(body, 16, body.Length - 16));
    }

    byte[] Sign(byte[] body) => HMACSHA256.HashData(key, body);
}
