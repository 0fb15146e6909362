/*
 * Checks which address a room search goes to and how a room address typed by a player is read.
 * RoomSearchTarget.Resolve takes the variable first, then the setting, then the broadcast, and the
 * two theories cover both sides of that order by comparing the endpoint's text and the IsBroadcast
 * flag. The last test ties the choice to RoomSettings, whose Bind follows SearchTarget.
 */
using System.Net;
using PedalPeak.Platform.Network;

namespace PedalPeak.Tests.Network;

public class RoomSearchTargetTests
{
    [Theory]
    [InlineData("127.0.0.1", null, "127.0.0.1:47820")]
    [InlineData("127.0.0.1:5000", "192.168.1.255", "127.0.0.1:5000")]
    [InlineData("", "192.168.1.255", "127.0.0.1:47820")]        // set but empty: loopback, not the network
    [InlineData("not an address", null, "127.0.0.1:47820")]
    [InlineData("255.255.255.255:99999", null, "127.0.0.1:47820")]
    [InlineData("::1", null, "[::1]:47820")]
    public void A_set_variable_never_falls_back_to_the_broadcast(string env, string? setting, string expected)
    {
        // A bare address gets DefaultPort, while a port of its own is kept. Port 99999 exceeds
        // 65535, so that whole text is unreadable and gives loopback, even though its address part
        // is the broadcast.
        var choice = RoomSearchTarget.Resolve(env, setting, RoomSettings.DefaultPort);
        Assert.Equal(expected, choice.Target.ToString());
        Assert.False(choice.IsBroadcast);
    }

    [Theory]
    [InlineData(null, "127.0.0.2:4000", "127.0.0.2:4000", false)]
    [InlineData(null, "junk", "127.0.0.1:47820", false)]       // given but unreadable: loopback, like the variable
    [InlineData(null, "(not an address)", "127.0.0.1:47820", false)]   // what a setting of the wrong kind reads as
    [InlineData(null, "  ", "255.255.255.255:47820", true)]
    [InlineData(null, null, "255.255.255.255:47820", true)]
    public void Without_the_variable_the_setting_then_the_broadcast(string? env, string? setting, string expected, bool broadcast)
    {
        // A blank setting counts as not given and leads to the broadcast, unlike a blank variable,
        // which counts as set.
        var choice = RoomSearchTarget.Resolve(env, setting, RoomSettings.DefaultPort);
        Assert.Equal(expected, choice.Target.ToString());
        Assert.Equal(broadcast, choice.IsBroadcast);
    }

    [Theory]
    [InlineData("127.0.0.1:47820", "127.0.0.1:47820")]
    [InlineData("localhost:5000", "127.0.0.1:5000")]
    [InlineData(" [::1]:6000 ", "[::1]:6000")]
    [InlineData("127.0.0.1", null)]
    [InlineData("127.0.0.1:0", null)]
    [InlineData("somewhere:80", null)]
    [InlineData("", null)]
    public void Room_addresses_typed_by_a_player(string text, string? expected)
    {
        // No default port is filled in here: a missing port or port 0 is refused.
        bool ok = RoomSearchTarget.TryParseRoomAddress(text, out var ep);
        Assert.Equal(expected != null, ok);
        if (ok) Assert.Equal(expected, ep.ToString());
    }

    [Fact]
    public void Rooms_bind_to_loopback_when_the_search_stays_home()
    {
        var s = new RoomSettings { SearchTarget = new IPEndPoint(IPAddress.Loopback, 1) };
        Assert.Equal(IPAddress.Loopback, s.Bind);
    }
}
