/*
 * Checks that the account secret reaches the disk only in sealed form, and what becomes of the
 * player when the key no longer fits. One test drives ServiceKey directly. The other signs in
 * through GameService against a running ServiceServer, closes the save, alters the key file or the
 * stored row, then reopens the save and signs in again. The save lies under "data" and the key
 * under "config" in one temporary folder, so either can be changed without the other. Each save is
 * closed before its raw bytes are searched.
 */
using System.Security.Cryptography;
using System.Text;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;

namespace PedalPeak.Tests.Services;

/// <summary>The account's secret in the save: sealed under a key kept apart, against the real game service on loopback.</summary>
public sealed class ServiceSecretTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this random name keeps the theory cases
    /// from seeing each other's key or save.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "pedalpeak-secret-" + Guid.NewGuid().ToString("N"));
    string DataDir => Path.Combine(_root, "data");
    string KeyPath => Path.Combine(_root, "config", ServiceKey.FileName);

    public void Dispose()
    {
        // A folder that was never created is fine. Other failures, such as a file still held open
        // on Windows, surface here, so stores and servers must be closed before the test ends.
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_sealed_secret_opens_only_with_its_key_and_its_account_and_the_key_file_is_private()
    {
        var key = new ServiceKey(KeyPath);
        var sealedText = key.Seal("s3cret-of-ada", "17")!;
        Assert.True(ServiceKey.IsSealed(sealedText));
        Assert.DoesNotContain("s3cret", sealedText);
        Assert.Equal("s3cret-of-ada", key.Open(sealedText, "17"));
        Assert.Equal("s3cret-of-ada", new ServiceKey(KeyPath).Open(sealedText, "17"));   // read back from the file
        Assert.Null(key.Open(sealedText, "18"));                                        // moved to another account
        Assert.Null(new ServiceKey(null).Open(sealedText, "17"));                       // another key
        // Swapping the last four characters keeps the length the same, so the changed content
        // alone has to make Open return null instead of throwing.
        Assert.Null(key.Open(sealedText[..^4] + "AAA=", "17"));                          // damaged
        Assert.Equal(32, new FileInfo(KeyPath).Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(KeyPath)!));
        }
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(KeyPath)!, "*.tmp"));

        // A key file cut short is no key: it opens nothing, and the next seal replaces it.
        File.WriteAllBytes(KeyPath, new byte[5]);
        Assert.Null(new ServiceKey(KeyPath).Open(sealedText, "17"));
        // One instance does both steps here: Seal runs first, as the argument, and Open then uses
        // the key that Seal left in place.
        var again = new ServiceKey(KeyPath);
        Assert.Equal("x", again.Open(again.Seal("x", "1")!, "1"));
        Assert.Equal(32, new FileInfo(KeyPath).Length);
    }

    [Theory]
    [InlineData("kept")]        // the same key: the same player
    [InlineData("missing")]     // the key file gone: a new player, nothing thrown
    [InlineData("foreign")]     // another machine's key: a new player
    [InlineData("legacy")]      // a plain secret from an older save: sealed on first read, the same player
    public void The_save_holds_the_secret_only_sealed_and_a_key_that_does_not_open_it_makes_a_new_player(string kind)
    {
        using var server = new ServiceServer();
        string id, secret;
        // The block closes the store before the files are searched and the key is altered, so the
        // second sign-in starts from what is on disk.
        using (var save = PreferenceStore.Open(DataDir, _ => { }))
        {
            var (service, profile) = Service(server, save);
            using (service)
            {
                var first = ServiceServer.Await<ServicePlayer>(service, d => service.SignIn("Ada", d));
                Assert.True(first.Ok, first.Error);
                id = first.Value!.Id;
                var kept = profile.Value("service.secret")!;
                Assert.True(ServiceKey.IsSealed(kept));
                // A fresh ServiceKey reads the key file and opens the row under the id just given.
                // The plain text is needed later, to search the files for and to write back in the
                // "legacy" case.
                secret = new ServiceKey(KeyPath).Open(kept, id)!;
                Assert.Equal(43, secret.Length);
            }
        }
        Assert.False(SaveHolds(secret), "the save holds the secret in the clear");
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataDir, PreferenceStore.FileName)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(DataDir));
        }

        if (kind == "missing") File.Delete(KeyPath);
        if (kind == "foreign") File.WriteAllBytes(KeyPath, RandomNumberGenerator.GetBytes(32));
        using (var save = PreferenceStore.Open(DataDir, _ => { }))
        {
            var (service, profile) = Service(server, save);
            using (service)
            {
                // Overwrites the sealed row with the plain secret before signing in, while the key
                // file stays as it was.
                if (kind == "legacy") profile.SetValue("service.secret", secret);
                var next = ServiceServer.Await<ServicePlayer>(service, d => service.SignIn("Ada", d));
                Assert.True(next.Ok, next.Error);
                // Checks both directions: "kept" and "legacy" must return the first id, "missing"
                // and "foreign" a different one. The name is "Ada" both times, so the name cannot
                // be what identifies the player.
                Assert.Equal(kind is "kept" or "legacy", next.Value!.Id == id);
                var kept = profile.Value("service.secret")!;
                Assert.True(ServiceKey.IsSealed(kept), kind);
                // Opens the row with whatever key file is there now and under the new id, so the
                // "missing" case also proves that a usable key file was written again.
                Assert.NotNull(new ServiceKey(KeyPath).Open(kept, next.Value.Id));
                if (kind == "legacy") Assert.Equal(secret, new ServiceKey(KeyPath).Open(kept, id));
            }
        }
        // Replaced, the plain row leaves nothing of itself behind in the file.
        Assert.False(SaveHolds(secret), "the save still holds the secret in the clear");
    }

    (GameService, LocalProfile) Service(ServiceServer server, PreferenceStore save)
    {
        // The profile is returned with the service so that a test can read and overwrite the same
        // "service.secret" row that the service works on.
        var profile = new LocalProfile(save);
        return (new GameService(server.Url, profile, key: new ServiceKey(KeyPath)), profile);
    }

    bool SaveHolds(string secret)
    {
        // Looks for the UTF-8 bytes in each file directly under the data folder, so files the
        // store keeps beside the main one count too. The key file is outside that folder.
        var needle = Encoding.UTF8.GetBytes(secret);
        foreach (var f in Directory.GetFiles(DataDir))
            if (File.ReadAllBytes(f).AsSpan().IndexOf(needle) >= 0) return true;
        return false;
    }
}
