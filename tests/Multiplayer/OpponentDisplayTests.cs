/*
 * Drives the two-player race components in a test engine and checks what comes out of them: the
 * standing line, the encoded messages, the opponent's body and its eased drawing, and the stored
 * score. Objects are built inside the TestEngine.Start callback and kept in outer locals; the
 * tests then advance frames with Step or Frames and read the components back. Handlers for Encoded
 * are attached after Start returns but before the first frame, so what a frame encodes is caught.
 */
using PedalPeak.Race;
using System.Numerics;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Tests.Multiplayer;

public class OpponentDisplayTests
{
    /// <summary>
    /// The gap is cut to whole metres, not rounded: 15.9 shows as "15." and 12.5 as "12.". The "st"
    /// ending is the same for both places, so the expected text has "2st".
    /// </summary>
    [Theory]
    [InlineData(40f, 55f, 15.9f, "1st :15.m", true)]
    [InlineData(30f, 30f, 12.5f, "2st :12.m", false)]   // equal distances: second, red
    [InlineData(80f, 20f, 60f, "2st :60.m", false)]
    [InlineData(-5f, 10f, 5f, "1st :5.m", true)]        // past the finish but nearer to it
    public void The_standing_line(float own, float other, float gap, string line, bool green)
    {
        // Both riders on a plane around the finish at the origin, placed to get the distances asked for.
        var finish = Vector3.Zero;
        // Only the distance to the finish can be placed, so the sign of own is dropped: -5 stands
        // 5 m away, nearer than the other rider's 10.
        var ownAt = new Vector3(MathF.Abs(own), 0, 0);
        // Law of cosines: the angle at the finish that puts the riders gap apart. For 80, 20 and
        // 60 it gives (6400 + 400 - 3600) / 3200 = 1, so both stand in one line. The clamp below
        // keeps a rounding error past 1 from turning Acos into NaN.
        float c = (own * own + other * other - gap * gap) / (2 * MathF.Abs(own) * other);
        float angle = MathF.Acos(Math.Clamp(c, -1, 1));
        var otherAt = new Vector3(other * MathF.Cos(angle), 0, other * MathF.Sin(angle));

        UiText? te = null;
        var e = TestEngine.Start(s =>
        {
            var me = s.CreateObject("me");
            me.Transform.Position = ownAt;
            var them = s.CreateObject("them");
            them.Transform.Position = otherAt;
            var end = s.CreateObject("finish");
            end.Transform.Position = finish;
            te = s.CreateObject("line").Add(new UiText());
            me.Add(new multiMesafe { OtherPlayer = them.Transform, Bitis = end.Transform, te = te });
        });
        e.Step();
        Assert.Equal(line, te!.Text);
        Assert.Equal(green ? multiMesafe.Ahead : multiMesafe.Behind, te.Color);
    }

    /// <summary>
    /// The trigger is entered twice before the next frame, yet one 'f' message may leave; once
    /// turns false when it has been used.
    /// </summary>
    [Fact]
    public void The_finish_trigger_makes_one_finish_message()
    {
        var sent = new List<byte[]>();
        CokOyuncuHareket? encoder = null;
        bitisyolla? line = null;
        var e = TestEngine.Start(s =>
        {
            var bike = s.CreateObject("bike");
            encoder = s.CreateObject("CokOyuncuHareket").Add(new CokOyuncuHareket { Kaynak = bike.Transform });
            line = s.CreateObject("finish").Add(new bitisyolla { cokoyuncu = encoder });
        });
        // ToArray takes a copy, so the list keeps the bytes of this message whatever later happens
        // to the sender's buffer.
        encoder!.Encoded += m => sent.Add(m.ToArray());
        e.Step();
        line!.RunTriggerEntered(new object());
        line.RunTriggerEntered(new object());
        Assert.Single(sent, m => m[0] == (byte)'f');
        Assert.False(line.once);
        e.Step();
        Assert.Equal((byte)'R', encoder.GonderilicekVeriler![0]);   // after any frame: a rotation message
    }

    [Fact]
    public void The_encoder_sends_start_then_position_before_rotation_each_frame()
    {
        var sent = new List<byte[]>();
        CokOyuncuHareket? encoder = null;
        var e = TestEngine.Start(s =>
        {
            var holder = s.CreateObject("rider");
            var bike = s.CreateObject("bike", holder.Transform);
            bike.Transform.Position = new Vector3(1.5f, -2, 100);
            bike.Transform.EulerAngles = new Vector3(0, 90, 350);
            // Kaynak is left unset here, and the poses expected below are those of the child
            // "bike", so the encoder has to find its source by itself.
            encoder = holder.Add(new CokOyuncuHareket());
        });
        encoder!.Encoded += m => sent.Add(m.ToArray());
        e.Frames(2);
        // Two frames give one start message and then a position and rotation pair per frame. The
        // start is caught by a handler attached after Start, so it must be sent in the first frame
        // and not during set-up.
        Assert.Equal(new[] { 's', 'P', 'R', 'P', 'R' }, sent.Select(m => (char)m[0]));
        Assert.Equal(RaceMessage.Start.ToBytes(), sent[0]);
        Assert.Equal(Convert.FromHexString("50 00 00 C0 3F 00 00 00 C0 00 00 C8 42".Replace(" ", "")), sent[1]);
        Assert.Equal(RaceMessageFault.None, RaceMessage.TryRead(sent[2], out var turn));
        Assert.Equal(90, turn.Y, 3);
        // The angle comes back as 350 and not as the equal turn -10, so the sent range matters
        // here.
        Assert.Equal(350, turn.Z, 3);
    }

    [Fact]
    public void The_opponent_body_moves_only_when_the_position_changes()
    {
        MPIkinciOyuncu? body = null;
        RigidBody? rb = null;
        var e = TestEngine.Start(s =>
        {
            var o = s.CreateObject("digerGovde");
            rb = o.Add(new RigidBody { IsKinematic = true, UseGravity = false });
            body = o.Add(new MPIkinciOyuncu());
        });
        e.Frames(3);
        body!.gelenKonum = new Vector3(3, 0, 0);
        e.Frames(3);
        Assert.Equal(3, rb!.Position.X, 3);
        // Closer than the engine's same-place rule: not moved.
        body.gelenKonum = new Vector3(3 + 5e-6f, 0, 0);
        // The teleport is a probe: had the tiny change of 0.000005 counted as a new position, the
        // body would be pulled back from 7 to about 3.
        rb.Teleport(new Vector3(7, 0, 0), Quaternion.Identity);
        e.Frames(3);
        Assert.Equal(7, rb.Position.X, 3);
    }

    [Fact]
    public void The_drawn_opponent_eases_after_the_received_pose_and_jumps_with_a_respawn()
    {
        Transform? bike = null, drawn = null;
        var e = TestEngine.Start(s =>
        {
            bike = s.CreateObject("digerBisiklet").Transform;
            drawn = s.CreateObject("gorunum", bike).Transform;
            // The smoothing sits on a child of the received bike, so it can hold the drawing back
            // while the parent keeps the exact pose.
            drawn.Object.Add(new OpponentSmoothing());
        });
        // This frame runs with both at the origin, which gives the easing a settled starting point
        // before the bike moves.
        e.Step();
        bike!.Position = new Vector3(1, 0, 0);
        e.Step();
        Assert.Equal(new Vector3(1, 0, 0), bike.Position);            // the received pose stays as received
        Assert.InRange(drawn!.Position.X, 0.2f, 0.8f);                 // the drawing is on its way
        e.Frames(30);
        Assert.Equal(1, drawn.Position.X, 2);
        // A step of 1 m was eased above; this one of 49 m must be covered within a single frame.
        bike.Position = new Vector3(50, 0, 0);                          // a respawn: no glide across the course
        e.Step();
        Assert.Equal(50, drawn.Position.X, 3);
    }

    /// <summary>
    /// The row 123.6 depends on float arithmetic: 123.6f is stored slightly below 123.6, and the
    /// float product rounds to 123600, while a product in double would be cut to 123599. 0.1236
    /// gives 123.6 and is cut to 123.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 250)]
    [InlineData(0.0009f, 0)]
    [InlineData(123.6f, 123600)]
    [InlineData(0.1236f, 123)]
    public void Scores_are_milliseconds_truncated(float seconds, long score)
    {
        Assert.Equal(score, CokOyuncuBaglanti.ScoreOf(seconds));
        CokOyuncuBaglanti? room = null;
        var e = TestEngine.Start(s => room = s.CreateObject("room").Add(new CokOyuncuBaglanti()));
        room!.skorEkle(seconds);
        // Assert.Single also proves that one call to skorEkle stores one entry, with the same
        // score as ScoreOf.
        Assert.Equal(score, Assert.Single(e.Services.Get<Leaderboards>().Best(room.süreliSkorTablosu, 5)).Score);
    }
}
