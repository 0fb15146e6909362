using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Menu;

/// <summary>
/// The menu camera: eases from wherever it is towards the section the flags name (first set flag wins), or back
/// to the view it had at its first frame when none is set. A fixed share of the remaining way each frame.
/// </summary>
public sealed class CameraMenu : Component
{
    /// <summary>Tag of the menu's main camera, through which the buttons reach this component.</summary>
    public const string MainCameraTag = "MainCamera";

    public Vector3 start;
    public Quaternion basrot = Quaternion.Identity;
    public bool singleplayer;
    public bool multiplayer;
    public bool settings;
    public bool shop;
    public Transform? SinglePos;
    public Transform? MulitplayerPos;
    public Transform? SettingsPos;
    public Transform? ShopPos;
    public Transform? SingleBak;
    public Transform? MultiBak;
    public Transform? SettingBak;
    public Transform? ShopBak;
    public float KameraHiz = 2f;
    public float KameraRot = 2f;

    /// <summary>The camera component of the scene's main camera, or null.</summary>
    public static CameraMenu? Of(Engine engine) => engine.FindWithTag(MainCameraTag)?.GetComponent<CameraMenu>();

    protected override void BeforeFirstFrame()
    {
        start = Transform.Position;
        basrot = Transform.Rotation;
    }

    protected override void EveryFrame() => Glide(Clock.Delta);

    /// <summary>The section's position and look-at point, or nulls for home.</summary>
    public (Transform? Position, Transform? LookAt) Target() =>
        singleplayer ? (SinglePos, SingleBak)
        : multiplayer ? (MulitplayerPos, MultiBak)
        : settings ? (SettingsPos, SettingBak)
        : shop ? (ShopPos, ShopBak)
        : (null, null);

    public void Glide(float dt)
    {
        float move = Math.Clamp(dt * KameraHiz, 0, 1), turn = Math.Clamp(dt * KameraRot, 0, 1);
        var t = Transform;
        var (position, lookAt) = Target();
        if (position != null && lookAt != null)
        {
            var p = Vector3.Lerp(t.Position, position.Position, move);
            t.Position = p;
            var forward = lookAt.Position - p;
            if (forward.LengthSquared() > 1e-8f)
                t.Rotation = Quaternion.Lerp(t.Rotation, Rotations.LookRotation(forward, Vector3.UnitY), turn);
        }
        else
        {
            t.Position = Vector3.Lerp(t.Position, start, move);
            t.Rotation = Quaternion.Lerp(t.Rotation, basrot, turn);
        }
    }

    /// <summary>Sets the four flags in their order.</summary>
    public void Show(bool single, bool multi, bool setting, bool shopping)
    {
        singleplayer = single;
        multiplayer = multi;
        settings = setting;
        shop = shopping;
    }
}
