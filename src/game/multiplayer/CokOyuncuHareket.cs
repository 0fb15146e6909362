using PedalPeak.Platform.Core;
using PedalPeak.Race;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The local rider's race messages: a start message before the first frame, the bike's position and rotation
/// every frame, the finish message when the finish trigger asks. Each message goes to the room the moment it is
/// made. The bike read is <see cref="Kaynak"/>, or this object's first child.
/// </summary>
public sealed class CokOyuncuHareket : Component
{
    public char kim;
    public float PozisyonX, PozisyonY, PozisyonZ;

    /// <summary>The message encoded last.</summary>
    public byte[]? GonderilicekVeriler;

    /// <summary>Scratch bytes of the message being made.</summary>
    public List<byte>? VeriListesi;

    /// <summary>The transform whose world pose is sent; empty means the first child.</summary>
    public Transform? Kaynak;

    // One 13-byte buffer per kind, reused: the room copies a message out as soon as it is made, so a frame of
    // racing allocates nothing.
    readonly byte[][] _buffers = { new byte[RaceMessage.Size], new byte[RaceMessage.Size], new byte[RaceMessage.Size], new byte[RaceMessage.Size] };
    RoomLink? _room;

    /// <summary>Every message as it is made (the room, a recorder).</summary>
    public event Action<byte[]>? Encoded;

    protected override void BeforeFirstFrame()
    {
        VeriListesi = new List<byte>(RaceMessage.Size);
        _ = CokOyuncuBaglanti.Instance;
        _room = Engine.Services.Find<RoomLink>();
        Baslat(1.0f, 0.0f, 0.0f);
    }

    protected override void EveryFrame()
    {
        var source = Kaynak ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
        if (source == null) return;
        var p = source.Position;
        KonumGonder(p.X, p.Y, p.Z);
        var r = source.EulerAngles;
        RotasyonGonder(r.X, r.Y, r.Z);
    }

    public void Baslat(float PosizyonX, float PosizyonY, float PosizyonZ) => Encode(RaceMessageKind.Start, 0, PosizyonX, PosizyonY, PosizyonZ);
    public void Bitti(float PosizyonX, float PosizyonY, float PosizyonZ) => Encode(RaceMessageKind.Finish, 1, PosizyonX, PosizyonY, PosizyonZ);
    public void BittiYolla() => Bitti(1.0f, 0.0f, 0.0f);
    public void KonumGonder(float PosizyonX, float PosizyonY, float PosizyonZ) => Encode(RaceMessageKind.Position, 2, PosizyonX, PosizyonY, PosizyonZ);
    public void RotasyonGonder(float RostasyonX, float RostasyonY, float RostasyonZ) => Encode(RaceMessageKind.Rotation, 3, RostasyonX, RostasyonY, RostasyonZ);

    void Encode(RaceMessageKind kind, int slot, float x, float y, float z)
    {
        var list = VeriListesi ??= new List<byte>(RaceMessage.Size);
        list.Clear();
        list.Add((byte)kind);
        AddFloat(list, x);
        AddFloat(list, y);
        AddFloat(list, z);
        var bytes = _buffers[slot];
        list.CopyTo(bytes);
        GonderilicekVeriler = bytes;
        _room?.Send(bytes);
        Encoded?.Invoke(bytes);
    }

    static void AddFloat(List<byte> list, float v)
    {
        int bits = BitConverter.SingleToInt32Bits(v);
        list.Add((byte)bits);
        list.Add((byte)(bits >> 8));
        list.Add((byte)(bits >> 16));
        list.Add((byte)(bits >> 24));
    }
}
