using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using PedalPeak.Server.Store;

namespace PedalPeak.Server.Web;

/// <summary>What every endpoint shares: strict JSON bodies of a bounded size, errors with a reason, the signed-in player.</summary>
public static class Api
{
    /// <summary>The largest JSON body an endpoint reads unless it allows more.</summary>
    public const long MaxJsonBytes = 64 * 1024;

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 8,
    };

    public static IResult Error(int status, string reason) => Results.Json(new { error = reason }, statusCode: status);

    /// <summary>The body as <typeparamref name="T"/>, or the error to answer with: 413 too big, 400 not the right shape.</summary>
    public static async Task<(T? Value, IResult? Error)> ReadJsonAsync<T>(HttpContext ctx, long maxBytes = MaxJsonBytes) where T : class
    {
        AllowBody(ctx, maxBytes);
        if (ctx.Request.ContentLength > maxBytes) return (null, Error(413, "request too large"));
        if (ctx.Request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Error(415, "send JSON"));
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(ctx.Request.Body, Json, ctx.RequestAborted);
            return value == null ? (null, Error(400, "empty body")) : (value, null);
        }
        catch (JsonException e) { return (null, Error(400, e.Path is { Length: > 1 } path ? $"unexpected JSON at {Short(path)}" : "malformed JSON")); }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (e.StatusCode == 413) { return (null, Error(413, "request too large")); }
    }

    /// <summary>
    /// Raises the body limit of a request that may carry more than small JSON. Set before answering anything, so
    /// that a refusal sent before the body is read still lets the server read past it and the client hear the answer.
    /// </summary>
    public static void AllowBody(HttpContext ctx, long maxBytes)
    {
        var limit = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (limit is { IsReadOnly: false }) limit.MaxRequestBodySize = maxBytes;
    }

    /// <summary>The player the request's bearer secret belongs to, or null (the endpoint answers 401).</summary>
    public static async Task<PlayerRow?> PlayerAsync(HttpContext ctx)
    {
        if (!Credentials.TryReadBearer(ctx.Request, out long id, out var secret)) return null;
        var store = ctx.RequestServices.GetRequiredService<ServiceStore>();
        var stored = await store.CredentialsAsync(id, ctx.RequestAborted);
        if (stored is not { } s || !Credentials.Matches(secret, s.SecretHash)) return null;
        return new PlayerRow(id, s.Name);
    }

    public static IResult Unauthorized() => Error(401, "sign in first");

    static string Short(string s) => s.Length > 160 ? s[..160] : s;
}
