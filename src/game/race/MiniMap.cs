using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;

namespace PedalPeak.Race;

/// <summary>
/// A map of the course seen from above, north up: the road painted once into a small picture at load, the rider's
/// dot and the ghost's moved over it every frame.
/// </summary>
public sealed class MiniMap : Component
{
    public const int Pixels = 200;
    const float Margin = 12;

    public Transform? Rider, Ghost;
    public UiRect? RiderDot, GhostDot;
    public GhostRider? GhostRider;

    /// <summary>World x, z of the map's top-left corner and metres per map pixel.</summary>
    public Vector2 Origin;
    public float MetresPerPixel = 1;

    protected override void EveryFrame()
    {
        if (Rider != null && RiderDot != null) RiderDot.Offset = ToMap(Rider.Position);
        if (GhostDot == null) return;
        bool on = GhostRider != null && GhostRider.Showing && Ghost != null;
        if (GhostDot.Object.ActiveSelf != on) GhostDot.Object.SetActive(on);
        if (on) GhostDot.Offset = ToMap(Ghost!.Position);
    }

    /// <summary>Map pixel (from the top-left) of a world point.</summary>
    public Vector2 ToMap(Vector3 world) => new((world.X - Origin.X) / MetresPerPixel, (Origin.Y - world.Z) / MetresPerPixel);

    /// <summary>Paints the road into a picture and says where the world lies on it.</summary>
    public static Texture Paint(RoadSpline road, float finishDistance, out Vector2 origin, out float metresPerPixel)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < road.SampleCount; i++)
        {
            var p = road.Sample(i);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        float span = MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), 1f);
        metresPerPixel = span / (Pixels - 2 * Margin);
        // Centred: the shorter side gets the spare room.
        origin = new Vector2((minX + maxX) / 2 - Pixels / 2f * metresPerPixel, (minZ + maxZ) / 2 + Pixels / 2f * metresPerPixel);

        var px = new Rgba[Pixels * Pixels];
        var edge = new Rgba(20, 26, 36, 220);
        var asphalt = new Rgba(245, 245, 240, 235);
        float mpp = metresPerPixel;
        var o = origin;
        Vector2 Map(Vector3 w) => new((w.X - o.X) / mpp, (o.Y - w.Z) / mpp);
        float step = MathF.Max(1f, mpp * 0.5f);
        for (float d = 0; d <= finishDistance; d += step) Disc(px, Map(road.PositionAt(d)), 3.2f, edge);
        for (float d = 0; d <= finishDistance; d += step) Disc(px, Map(road.PositionAt(d)), 1.8f, asphalt);
        Disc(px, Map(road.PositionAt(0)), 4.5f, Palette.Go);
        Disc(px, Map(road.PositionAt(finishDistance)), 4.5f, Rgba.Hex(0xEB5757));
        return new Texture(Pixels, Pixels, px);
    }

    static void Disc(Rgba[] px, Vector2 c, float r, Rgba color)
    {
        int x0 = (int)MathF.Floor(c.X - r), x1 = (int)MathF.Ceiling(c.X + r);
        int y0 = (int)MathF.Floor(c.Y - r), y1 = (int)MathF.Ceiling(c.Y + r);
        for (int y = Math.Max(0, y0); y <= Math.Min(Pixels - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Pixels - 1, x1); x++)
            {
                float dx = x + 0.5f - c.X, dy = y + 0.5f - c.Y;
                if (dx * dx + dy * dy <= r * r) px[y * Pixels + x] = color;
            }
    }
}
