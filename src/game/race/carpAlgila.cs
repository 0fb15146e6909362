using PedalPeak.Bike;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Services;
using PedalPeak.Saved;

namespace PedalPeak.Race;

/// <summary>
/// The crash sensor, a trigger volume carried with the bike. A contact faster than 7.5 km/h with anything that
/// isn't ground makes the bike crash; after a checkpoint, at most once a minute, it also offers the continue
/// panel with an interstitial.
/// </summary>
public sealed class carpAlgila : Component
{
    /// <summary>Above this speed (km/h, one decimal) a contact is a crash.</summary>
    public const float CrashSpeed = 7.5f;

    /// <summary>Game seconds between two continue offers.</summary>
    public const float OfferGap = 60f;


    /// <summary>The bike's rigid body, whose speed is measured.</summary>
    public RigidBody? bikeRigid;

    /// <summary>The bike's status marker; its z flag asks for a crash.</summary>
    public Transform? test;

    /// <summary>The continue panel.</summary>
    public SceneObject? Checkkk;

    /// <summary>Speed in km/h at the last contact.</summary>
    public float bikeSpeed;

    // Runs when a collider enters the sensor. Other trigger volumes (gates, the finish) are nothing to hit, and
    // neither is the rider's own ragdoll, which appears inside the sensor when he falls off.
    protected override void TriggerEntered(object other)
    {
        if (other is Collider { IsTrigger: false } c && !InRagdoll(c.Transform)) Contact(c.Object.Tag);
    }

    static bool InRagdoll(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p.Name == ZerbikTest.RagdollName) return true;
        return false;
    }

    /// <summary>A contact with a collider whose object carries <paramref name="tag"/>, at the bike's present speed.</summary>
    public void Contact(string tag)
    {
        bikeSpeed = SpeedHelper.Kmh(bikeRigid?.Velocity.Length() ?? 0);
        if (!(bikeSpeed > CrashSpeed) || tag == CourseBuilder.GroundTag) return;

        float now = Clock.Time;
        if (OffersContinue(Scene.BuildIndex, Prefs.GetInt(PrefKeys.Check), Prefs.GetInt(PrefKeys.NoContinueOffer), now, Prefs.GetFloat(PrefKeys.Fall)))
        {
            Prefs.SetFloat(PrefKeys.Fall, now);
            Checkkk?.SetActive(true);
            Engine.Ads.ShowInterstitial();
            Log.Info($"fall at {bikeSpeed:F1} km/h after checkpoint {Prefs.GetInt(PrefKeys.Check)}: continue offered");
        }

        if (test != null) test.LocalScale = test.LocalScale with { Z = 1 };
    }

    /// <summary>
    /// Whether a hard fall offers the continue panel: not in the two-player race, only after a checkpoint, not
    /// when "Reklam" is 1, and only once <see cref="OfferGap"/> seconds of game time have passed since the last
    /// offer. The game clock starts at 0 every launch, so a stored time ahead of it comes from an earlier run and
    /// no longer holds anything back.
    /// </summary>
    public static bool OffersContinue(int scene, int check, int noOffer, float now, float lastOffer) =>
        scene != Scenes.SceneCatalog.TwoPlayer && check >= 1 && noOffer != 1 && (now > lastOffer + OfferGap || lastOffer > now);
}
