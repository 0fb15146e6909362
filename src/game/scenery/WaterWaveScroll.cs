using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Scenery;

/// <summary>
/// Scrolls the two wave layers of a water surface through the "_WaveMatrix" and "_WaveMatrix2" texture
/// transforms of its own material, and passes the water shader's "WATERMODE" tag on to the cameras in its
/// hierarchy whenever it changes.
/// </summary>
public sealed class WaterWaveScroll : Component
{
    public const string WaveSpeed = "WaveSpeed", WaveScale = "_WaveScale", WaveMatrix = "_WaveMatrix", WaveMatrix2 = "_WaveMatrix2";
    public const string ModeTag = "WATERMODE", ModeMessage = "ExternalSetMode";

    /// <summary>The water mode last passed on to the cameras.</summary>
    public string oldWaterMode = "";

    readonly List<Camera> _cameras = new();

    protected override void EveryFrame()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var mat = renderer.OwnMaterial();
        if (mat == null) return;

        var speed = mat.GetVector(WaveSpeed);
        float s = mat.GetFloat(WaveScale);
        float t = Clock.Time / 40.0f;
        mat.SetMatrix(WaveMatrix, Layer(speed.X * t, speed.Y * t, 1 / s, 1 / s, 1));
        mat.SetMatrix(WaveMatrix2, Layer(speed.Z * t, speed.W * t, 0.45f / s, 0.45f / s, 0.45f));

        string mode = mat.Shader.GetTag(ModeTag, searchFallbacks: false);
        if (mode == oldWaterMode) return;
        SendMode(mode);
        oldWaterMode = mode;
    }

    /// <summary>Translation × identity rotation × scale, the translation in the last column.</summary>
    public static Matrix4x4 Layer(float tx, float ty, float sx, float sy, float sz) => new(
        sx, 0, 0, tx,
        0, sy, 0, ty,
        0, 0, sz, 0,
        0, 0, 0, 1);

    void SendMode(string mode)
    {
        _cameras.Clear();
        Object.GetComponentsInChildren(_cameras);
        foreach (var cam in _cameras)
        {
            if (!cam.IsLive) continue;
            foreach (var c in cam.Object.Components)
                if (c is IExternalSetMode receiver && c.IsLive) receiver.ExternalSetMode(mode);
        }
    }
}
