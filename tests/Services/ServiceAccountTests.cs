using PedalPeak.Platform.Services;

namespace PedalPeak.Tests.Services;

/// <summary>Sign-in without passwords against the real game service on loopback.</summary>
public class ServiceAccountTests
{
    [Fact]
    public void First_contact_keeps_a_secret_in_the_save_and_signing_out_and_in_again_is_the_same_player()
    {
        using var server = new ServiceServer();
        using var ada = server.NewPlayer("Ada");
        var first = ServiceServer.Await<ServicePlayer>(ada, d => ada.Service.SignIn("Ada", d));
        Assert.True(first.Ok, first.Error);
        Assert.Equal("Ada", first.Value!.Name);
        Assert.True(ada.Service.SignedIn);
        var secret = ada.Profile.Value("service.secret");
        Assert.False(string.IsNullOrEmpty(secret));
        // The server keeps a hash only: its database never holds the secret itself.
        foreach (var f in Directory.GetFiles(server.DataDir, "*", SearchOption.AllDirectories))
        {
            using var stream = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            Assert.DoesNotContain(secret!, reader.ReadToEnd());
        }

        ada.Service.SignOut();
        Assert.False(ada.Service.SignedIn);
        Assert.False(ada.Service.HasAccount);
        var again = ServiceServer.Await<ServicePlayer>(ada, d => ada.Service.SignIn("Ada", d));
        Assert.True(again.Ok, again.Error);
        Assert.Equal(first.Value.Id, again.Value!.Id);
        Assert.Equal(secret, ada.Profile.Value("service.secret"));

        // A second player asking for a taken name at first contact gets the free one the service offers.
        using var other = server.NewPlayer("Ada");
        var taken = ServiceServer.Await<ServicePlayer>(other, d => other.Service.SignIn("ada", d));
        Assert.True(taken.Ok, taken.Error);
        Assert.NotEqual(first.Value.Id, taken.Value!.Id);
        Assert.NotEqual("ada", taken.Value.Name, StringComparer.OrdinalIgnoreCase);
        Assert.Equal(taken.Value.Name, other.Profile.PlayerName);

        // A forgotten secret (the service no longer knows it) makes a new account rather than failing for ever.
        ada.Profile.SetValue("service.secret", "AAAA");
        ada.Service.SignOut();
        var fresh = ServiceServer.Await<ServicePlayer>(ada, d => ada.Service.SignIn("Ada 7", d));
        Assert.True(fresh.Ok, fresh.Error);
        Assert.NotEqual(first.Value.Id, fresh.Value!.Id);
    }
}
