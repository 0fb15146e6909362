using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>
/// The ride's sounds on the race bike: tyres rolling on the ground, wind at speed, the chain while the wheels turn.
/// When the status marker reports a crash it reacts once: the player loses the controls and the riding camera,
/// an impact sounds, and a second later the rider's cry. The bike's spawn re-arms it.
/// </summary>
public sealed class sesControl : Component
{
    public const float RollingFrom = 10, RollingVolumeFrom = 3, RollingLoudAt = 80;
    public const float WindFrom = 30, WindPitchAt = 60, WindLoudAt = 15 / 1.1f, SecondWindLoudAt = 120;
    public const float WindCatchUp = 2, WindFade = 5;
    public const float ChainFrom = 4, ChainPitchAt = 130, ChainPitchBase = 0.8f;
    public const float CryDelay = 1;
    public const string RiderHipsName = RiderBuilder.HipsBoneName;

    public WheelCollider? ön;
    public WheelCollider? arka;
    public algilayici? algi;

    /// <summary>The "gameScenario" object with the ride input.</summary>
    public Transform? gameSenario;

    public RigidBody? bike;

    /// <summary>Status marker: x front wheel in the air, y crashed.</summary>
    public Transform? test;

    public SceneObject? düsmeKamerasi;

    /// <summary>The riding camera, switched off at a crash.</summary>
    public Camera? anaKamera;

    public Transform? kalk;

    public AudioSource? temasSesi;
    public AudioSource? frenSesi;
    public AudioSource? rüzgarSesi;
    public AudioSource? rüzgarSesi2;
    public AudioSource? cimenSesi;
    public AudioSource? zincirSesi;
    public AudioSource? kazaAdamSes;
    public AudioSource? YaraliAdam;

    /// <summary>Impacts; entries 1 to 3 are played.</summary>
    public AudioSource?[] carpmaSesi = Array.Empty<AudioSource?>();

#pragma warning disable CS0414 // kept for the record; nothing reads them
    bool onAir = true;
#pragma warning restore CS0414
    float bikeSpeed;

    /// <summary>The crash reaction has run; the bike's spawn clears it.</summary>
    public bool crashed;

#pragma warning disable CS0414
    SceneObject? OlüRagDoll;
#pragma warning restore CS0414

    RigidBody? _body;
    ZerbikTest? _bike;

    public float Speed => bikeSpeed;

    protected override void BeforeFirstFrame()
    {
        if (rüzgarSesi2 != null) rüzgarSesi2.Volume = 0;
        _body = GetComponent<RigidBody>();
        _bike = bike?.Object.GetComponent<ZerbikTest>();
    }

    protected override void EveryFrame()
    {
        _body ??= GetComponent<RigidBody>();
        onAir = _bike?.isFrontWheelInAir ?? true;
        float s = SpeedHelper.Kmh(_body?.Velocity.Length() ?? 0);
        bikeSpeed = s;
        var flags = test?.LocalScale ?? default;
        float x = flags.X, y = flags.Y;
        float dt = Clock.Delta;

        var rolling = temasSesi;
        if (rolling != null)
        {
            if (x == 0 && s > RollingFrom && !rolling.IsPlaying && !crashed) rolling.Play();
            else if (x == 0 && s <= RollingFrom) rolling.Stop();
            if (x == 1) rolling.Stop();
            if (s > RollingVolumeFrom) rolling.Volume = s / RollingLoudAt;
            if ((x == 1 && s <= RollingFrom) || crashed) rolling.Stop();
        }

        var wind = rüzgarSesi;
        var wind2 = rüzgarSesi2;
        if (wind != null && wind2 != null)
        {
            if (s > WindFrom && !crashed)
            {
                if (!wind.IsPlaying) wind.Play();
                if (!wind2.IsPlaying) wind2.Play();
                wind.Pitch = s / WindPitchAt;
                // The first wind starts from the second one's volume, so the two rise together from silence.
                wind.Volume = Numbers.Lerp(wind2.Volume, s / WindLoudAt, WindCatchUp * dt);
                wind2.Volume = Numbers.Lerp(wind2.Volume, s / SecondWindLoudAt, WindCatchUp * dt);
            }
            else
            {
                wind.Volume = Numbers.Lerp(wind.Volume, 0, WindFade * dt);
                wind2.Volume = Numbers.Lerp(wind2.Volume, 0, WindFade * dt);
            }
        }

        if (crashed)
        {
            if (wind != null) wind.Volume = 0;
            if (wind2 != null) wind2.Volume = 0;
            zincirSesi?.Stop();
        }

        if (y == 1 && !crashed) CrashReaction();

        var chain = zincirSesi;
        if (chain != null)
        {
            bool braking = _bike?.frenActive ?? false;
            if (braking) chain.Stop();
            if (s >= ChainFrom && !chain.IsPlaying && !crashed && !braking) chain.Play();
            if (chain.IsPlaying) chain.Pitch = s / ChainPitchAt + ChainPitchBase;
        }
    }

    /// <summary>Controls and riding camera off, one impact now and the cry a second later.</summary>
    void CrashReaction()
    {
        int c = Random.Shared.Next(1, 4);
        OlüRagDoll = FindObject(RiderHipsName);
        var ride = gameSenario?.Object.GetComponent<IRideInput>();
        if (ride != null) ride.Enabled = false;
        anaKamera?.Object.SetActive(false);
        kazaAdamSes?.PlayDelayed(CryDelay);
        if (c >= 0 && c < carpmaSesi.Length) carpmaSesi[c]?.Play();
        crashed = true;
    }
}
