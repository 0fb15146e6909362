using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace PedalPeak.Server.Web;

/// <summary>
/// How often one address and one player may call. Every request counts against its address; making players and
/// posting runs have tighter limits of their own, runs per player as well as per address.
/// </summary>
public static class RateLimits
{
    public const string NewPlayer = "new-player";
    public const string PostRun = "post-run";
    public const string Write = "write";

    public static void Configure(RateLimiterOptions r, bool on)
    {
        r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        r.OnRejected = async (ctx, ct) =>
        {
            if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                ctx.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await ctx.HttpContext.Response.WriteAsJsonAsync(new { error = "too many requests, try again shortly" }, ct);
        };
        if (!on)
        {
            r.AddPolicy(NewPlayer, _ => RateLimitPartition.GetNoLimiter("all"));
            r.AddPolicy(PostRun, _ => RateLimitPartition.GetNoLimiter("all"));
            r.AddPolicy(Write, _ => RateLimitPartition.GetNoLimiter("all"));
            return;
        }
        r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetTokenBucketLimiter(Address(ctx), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = 60, TokensPerPeriod = 20, ReplenishmentPeriod = TimeSpan.FromSeconds(1), QueueLimit = 0,
            }));
        r.AddPolicy(NewPlayer, ctx => RateLimitPartition.GetFixedWindowLimiter(Address(ctx), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = 10, Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
        }));
        r.AddPolicy(PostRun, ctx => RateLimitPartition.GetFixedWindowLimiter(Player(ctx), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = 12, Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
        }));
        r.AddPolicy(Write, ctx => RateLimitPartition.GetFixedWindowLimiter(Player(ctx), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = 30, Window = TimeSpan.FromMinutes(1), QueueLimit = 0,
        }));
    }

    static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "?";

    /// <summary>The player a request claims to be (checked later by the endpoint); the address when it claims none.</summary>
    static string Player(HttpContext ctx) =>
        Credentials.TryReadBearer(ctx.Request, out long id, out _) ? "p" + id.ToString(CultureInfo.InvariantCulture) : "a" + Address(ctx);
}
