/*
 * Feeds raw message bytes and room callbacks to CokOyuncuBaglanti and checks what they change in
 * the scene. Rig builds the objects it looks for by tag: the opponent with two children and a
 * canvas with sixteen hidden children and a waiting countdown. A message is one tag byte followed
 * by three four-byte floats, 13 bytes in all: P moves the opponent's model, R turns it, s starts
 * the countdown and f shows a panel. The tests cover the exact effects, the inputs that must be
 * ignored, and a long run of random messages.
 */
using PedalPeak.Countdown;
using System.Numerics;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Core;

namespace PedalPeak.Tests.Multiplayer;

public class DecoderTests
{
    sealed class Rig
    {
        public required Engine E;
        public required CokOyuncuBaglanti Room;
        public required SceneObject Opponent, Model, Canvas;
        public required gerisay Countdown;

        /// <summary>
        /// Builds the scene under the given build index, activates it and runs one frame, so the
        /// components have started before the first message arrives.
        /// </summary>
        public static Rig Make(int scene = 24)
        {
            Rig? rig = null;
            var e = TestEngine.With((scene, s =>
            {
                var opponent = s.CreateObject("digerOyuncu");
                opponent.Tag = "iki";
                var model = s.CreateObject("digerBisiklet", opponent.Transform);
                // A second child beside the model, there to show that messages leave it where it
                // is.
                s.CreateObject("second", opponent.Transform);
                var canvas = s.CreateObject("canvas");
                canvas.Tag = "canvas";
                // Sixteen children give the indexes 0 to 15, because the notices are picked by
                // position: 14 is the room notice and 15 the panel for a finished opponent. They
                // start hidden, so one that is active was shown by the code under test.
                for (int i = 0; i < 16; i++) s.CreateObject($"child{i}", canvas.Transform).SetActive(false);
                // Basla is false so the countdown waits; only a start message may set it.
                var countdown = canvas.Add(new gerisay { Basla = false });
                var room = s.CreateObject("room").Add(new CokOyuncuBaglanti());
                // The engine is not available inside the builder, so E is filled in after the
                // first step.
                rig = new Rig { E = null!, Room = room, Opponent = opponent, Model = model, Canvas = canvas, Countdown = countdown };
            }));
            e.ActivateNow(scene);
            e.Step();
            rig!.E = e;
            return rig;
        }

        public bool Child(int i) => Canvas.Transform.GetChild(i).Object.ActiveSelf;
        public void Receive(byte[] data) => Room.OnRealTimeMessageReceived(false, "peer0", data);
    }

    static byte[] Hex(string s) => Convert.FromHexString(s.Replace(" ", ""));

    [Fact]
    public void Position_and_rotation_move_only_the_first_child_of_iki()
    {
        var r = Rig.Make();
        // The floats are little-endian: 00 00 C0 3F is 1.5, 00 00 00 C0 is -2 and 00 00 C8 42 is
        // 100.
        r.Receive(Hex("50 00 00 C0 3F 00 00 00 C0 00 00 C8 42"));
        r.Receive(Hex("52 00 00 00 00 00 00 B4 42 00 00 AF 43"));
        Assert.Equal(new Vector3(1.5f, -2, 100), r.Model.Transform.Position);
        var e = r.Model.Transform.EulerAngles;
        // Angles are compared to three decimals, which leaves room for float rounding. The 350
        // also shows that the angle is read back between 0 and 360 and not as -10.
        Assert.Equal(0, e.X, 3); Assert.Equal(90, e.Y, 3); Assert.Equal(350, e.Z, 3);
        Assert.Equal(Vector3.Zero, r.Opponent.Transform.Position);
        Assert.Equal(Vector3.Zero, r.Opponent.Transform.GetChild(1).Position);
    }

    /// <summary>
    /// Extra bytes after the 13th are ignored, while a short message, another tag or a non-finite
    /// number must leave the model at zero with no partial move.
    /// </summary>
    [Theory]
    [InlineData("50 00 00 C0 3F 00 00 00 C0 00 00 C8 42 01 02 03 04 05 06 07", true)]   // 20 bytes: the first 13 count
    [InlineData("50 00 00 C0 3F 00 00 00 C0 00 00 C8", false)]                        // 12 bytes: nothing
    [InlineData("70 00 00 C0 3F 00 00 00 C0 00 00 C8 42", false)]                     // "p" is not "P"
    [InlineData("50 00 00 C0 7F 00 00 00 C0 00 00 C8 42", false)]                     // NaN x
    [InlineData("50 00 00 80 7F 00 00 00 C0 00 00 C8 42", false)]                     // +infinity x
    [InlineData("", false)]
    public void Position_messages_that_count(string hex, bool moves)
    {
        var r = Rig.Make();
        r.Receive(Hex(hex));
        Assert.Equal(moves ? new Vector3(1.5f, -2, 100) : Vector3.Zero, r.Model.Transform.Position);
    }

    [Theory]
    [InlineData("66 00 00 80 3F 00 00 00 00 00 00 00 00")]
    [InlineData("66 00 00 20 41 00 00 C0 7F 00 00 00 00")]   // other values (even NaN) act the same
    public void A_finish_message_shows_the_opponent_finished_panel(string hex)
    {
        var r = Rig.Make();
        r.Receive(Hex(hex));
        Assert.True(r.Child(15));
        // The neighbouring room notice must stay hidden, so this also guards against an index that
        // is off by one.
        Assert.False(r.Child(14));
    }

    [Fact]
    public void A_start_message_starts_the_waiting_countdown()
    {
        var r = Rig.Make(24);
        r.Receive(Hex("73 00 00 40 40 00 00 00 00 00 00 00 00"));
        Assert.True(r.Countdown.Basla);
        // Basla is a request that the countdown clears once it has taken it up, so it reads true
        // straight after the message and false one frame later.
        r.E.Step();
        Assert.False(r.Countdown.Basla);      // taken up at the end of that frame
        r.E.Frames(65);
        Assert.Equal(4, r.Countdown.a);
    }

    [Fact]
    public void The_opponent_is_found_again_after_its_object_is_replaced()
    {
        var r = Rig.Make();
        // This first message makes the decoder deal with the first opponent, so a reference kept
        // from it would point at a destroyed object when the next message comes.
        r.Receive(Hex("50 00 00 C0 3F 00 00 00 C0 00 00 C8 42"));
        r.E.Destroy(r.Opponent);
        var again = r.E.ActiveScene.CreateObject("digerOyuncu");
        again.Tag = "iki";
        var model = r.E.ActiveScene.CreateObject("digerBisiklet", again.Transform);
        r.E.Step();
        r.Receive(Hex("50 00 00 80 3F 00 00 00 40 00 00 40 40"));
        Assert.Equal(new Vector3(1, 2, 3), model.Transform.Position);
    }

    /// <summary>
    /// A player leaving, a peer joining and a peer dropping out all show child 14. The default case
    /// below handles the vanished row.
    /// </summary>
    [Theory]
    [InlineData("left")]
    [InlineData("joined")]
    [InlineData("vanished")]
    public void Room_callbacks_show_the_notice(string what)
    {
        var r = Rig.Make(22);
        switch (what)
        {
            case "left": r.Room.OnLeftRoom(); break;
            case "joined": r.Room.OnPeersConnected(new[] { "peer1" }); break;
            default: r.Room.OnPeersDisconnected(new[] { "peer1" }); break;
        }
        Assert.True(r.Child(14));
        Assert.False(r.Child(15));
    }

    [Fact]
    public void A_room_that_is_not_ready_changes_nothing()
    {
        var r = Rig.Make(22);
        // Neither a failed connection nor half-way progress may load a race, so the active scene
        // must still be 22 after a frame.
        r.Room.OnRoomConnected(false);
        r.Room.OnRoomSetupProgress(0.5f);
        r.E.Step();
        Assert.Equal(22, r.E.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_million_random_messages_never_throw_nor_apply_a_non_number()
    {
        var r = Rig.Make();
        // A fixed seed repeats the same messages in each run, so the message number in a failure
        // can be reproduced.
        var rng = new Random(22);
        var buffer = new byte[32];
        byte[] tags = { (byte)'P', (byte)'R', (byte)'s', (byte)'f', (byte)'p', 0 };
        for (int i = 0; i < 1_000_000; i++)
        {
            // The upper bound is exclusive, so lengths run from 0 to 31 and cover empty, short,
            // exact and overlong messages.
            int n = rng.Next(0, buffer.Length);
            rng.NextBytes(buffer.AsSpan(0, n));
            // Purely random first bytes would seldom be a known tag, so even-numbered messages get
            // one in turn: message 0 gets P, 2 gets R, and 12 gets P again, unless the message is
            // empty. Odd-numbered ones keep their random first byte.
            if (n > 0 && i % 2 == 0) buffer[0] = tags[i / 2 % tags.Length];
            r.Room.OnRealTimeMessageReceived(i % 3 == 0, "x", buffer.AsSpan(0, n));
            // Checked after each message because a bad position could be overwritten by a later
            // good one; this way the failure names the message that caused it.
            var p = r.Model.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                Assert.Fail($"message {i} put the opponent at {p}");
        }
    }
}
