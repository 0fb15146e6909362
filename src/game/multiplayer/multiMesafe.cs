using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The standing line of a two-player race: "1st :" in green when this rider is nearer the finish (straight
/// line), otherwise "2st :" in red, followed by the gap between the riders in whole metres and ".m".
/// </summary>
public sealed class multiMesafe : Component
{
    public static readonly Rgba Ahead = new(0, 255, 0, 255), Behind = new(255, 0, 0, 255);

    public Transform? OtherPlayer;
    public Transform? Bitis;
    public UiText? te;

    /// <summary>Where this rider is; the component's own object when empty (the local bike).</summary>
    public Transform? Kendi;

    readonly char[] _line = new char[24];

    protected override void AfterEveryFrame()
    {
        if (OtherPlayer == null || Bitis == null || te == null) return;
        var own = (Kendi ?? Transform).Position;
        var other = OtherPlayer.Position;
        var line = Write(_line, own, other, Bitis.Position, out bool ahead);
        te.SetText(_line.AsSpan(0, line));
        te.Color = ahead ? Ahead : Behind;
    }

    /// <summary>Writes the line into <paramref name="into"/>; returns its length.</summary>
    public static int Write(Span<char> into, Vector3 own, Vector3 other, Vector3 finish, out bool ahead)
    {
        float ownDistance = Vector3.Distance(own, finish);
        float otherDistance = Vector3.Distance(other, finish);
        float gapMetres = Vector3.Distance(own, other);
        int gap = float.IsFinite(gapMetres) ? (int)Math.Clamp(gapMetres, int.MinValue, int.MaxValue) : 0;
        ahead = ownDistance < otherDistance;
        var head = ahead ? "1st :" : "2st :";
        head.AsSpan().CopyTo(into);
        int n = head.Length;
        gap.TryFormat(into[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        into[n++] = '.';
        into[n++] = 'm';
        return n;
    }

    public static string Line(Vector3 own, Vector3 other, Vector3 finish)
    {
        Span<char> s = stackalloc char[24];
        int n = Write(s, own, other, finish, out _);
        return new string(s[..n]);
    }
}
