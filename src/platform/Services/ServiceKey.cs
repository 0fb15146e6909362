using System.Security.Cryptography;
using System.Text;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Files;

namespace PedalPeak.Platform.Services;

/// <summary>
/// The per-user key that seals the game service account's secret (AES-GCM) before it goes into the save. The
/// save is copied, backed up and attached to bug reports; the key stays in a 0600 file of its own outside it,
/// so a save on its own opens no account. Made on first need; with no file (a save in memory) the key lives
/// and dies with this object.
/// </summary>
public sealed class ServiceKey : IEngineService<ServiceKey>
{
    public const string FileName = "service.key";
    const int KeyBytes = 32, NonceBytes = 12, TagBytes = 16;
    const string Prefix = "sealed1:";

    readonly object _gate = new();
    byte[]? _key;

    /// <param name="path">The key file, or null for a key in memory only.</param>
    public ServiceKey(string? path)
    {
        Path = path;
        if (path == null) _key = RandomNumberGenerator.GetBytes(KeyBytes);
    }

    /// <summary>Beside the save when nothing chose a place (a host puts the one of the user's config folder).</summary>
    public static ServiceKey Create(Engine engine) =>
        new(engine.Prefs.FilePath is { } save ? System.IO.Path.Combine(System.IO.Path.GetDirectoryName(save)!, FileName) : null);

    public string? Path { get; }

    /// <summary>Whether a kept value is a sealed one (else a plain secret from an older save).</summary>
    public static bool IsSealed(string value) => value.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The secret sealed for the account <paramref name="id"/>, or null when no key can be had (the reason is logged).</summary>
    public string? Seal(string secret, string id)
    {
        if (!AesGcm.IsSupported) { Log.Warn("game service: this system has no AES-GCM, the account is kept for this run only"); return null; }
        var key = Key(create: true);
        if (key == null) return null;
        var plain = Encoding.UTF8.GetBytes(secret);
        var box = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = box.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using (var gcm = new AesGcm(key, TagBytes))
            gcm.Encrypt(nonce, plain, box.AsSpan(NonceBytes + TagBytes), box.AsSpan(NonceBytes, TagBytes), Bound(id));
        CryptographicOperations.ZeroMemory(plain);
        return Prefix + Convert.ToBase64String(box);
    }

    /// <summary>The secret a sealed value holds for the account <paramref name="id"/>; null when the key is missing, another's, or the value damaged.</summary>
    public string? Open(string value, string id)
    {
        if (!IsSealed(value) || !AesGcm.IsSupported) return null;
        var key = Key(create: false);
        if (key == null) return null;
        byte[] box;
        try { box = Convert.FromBase64String(value[Prefix.Length..]); }
        catch (FormatException) { return null; }
        if (box.Length <= NonceBytes + TagBytes || box.Length > 1024) return null;
        var plain = new byte[box.Length - NonceBytes - TagBytes];
        try
        {
            using var gcm = new AesGcm(key, TagBytes);
            gcm.Decrypt(box.AsSpan(0, NonceBytes), box.AsSpan(NonceBytes + TagBytes), box.AsSpan(NonceBytes, TagBytes), plain, Bound(id));
        }
        catch (CryptographicException) { return null; }
        return Encoding.UTF8.GetString(plain);
    }

    // The account's id is sealed in: a sealed secret moved to another account's row does not open.
    static byte[] Bound(string id) => Encoding.UTF8.GetBytes("pedal-peak service account " + id);

    byte[]? Key(bool create)
    {
        lock (_gate)
        {
            if (_key != null || Path == null) return _key;
            if (Directory.Exists(Path) || File.Exists(Path) && FileFacts.IsRegularFile(Path) == false)
            {
                if (create) Log.Warn($"game service: {Path} is not a key file; the account is kept for this run only");
                return null;
            }
            if (File.Exists(Path))
            {
                if (FileFacts.TryReadBytes(Path, KeyBytes, out var bytes, out _) && bytes.Length == KeyBytes) return _key = bytes;
                // Cut short, grown or unreadable, it opens nothing sealed: a new key takes its place.
                return create ? Make(replace: true) : null;
            }
            return create ? Make(replace: false) : null;
        }
    }

    byte[]? Make(bool replace)
    {
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        try
        {
            PrivateFiles.CreateFolder(System.IO.Path.GetDirectoryName(Path)!);
            if (PrivateFiles.WriteNew(Path!, key, replace)) return _key = key;
            // Another game made it a moment ago: that one is the key.
            return FileFacts.TryReadBytes(Path!, KeyBytes, out var bytes, out _) && bytes.Length == KeyBytes ? _key = bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"game service: the key file {Path} cannot be made ({e.GetType().Name}); the account is kept for this run only");
            return null;
        }
    }
}
