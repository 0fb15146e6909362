using System.Globalization;
using PedalPeak.Bike;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Countdown;
using PedalPeak.Saved;
using PedalPeak.Words;

namespace PedalPeak.Controls;

/// <summary>
/// The ride input on the "gameScenario" object. Every frame it turns buttons, joystick, tilt and a few keys into
/// the control hub, pitches the bike, runs the race clock and the rider's stamina. Its handlers are bound to
/// the race HUD's buttons and work whether or not the component is enabled.
/// </summary>
public sealed class keyboardControls : Component, IRideInput
{
    public const float FullStamina = 8f;
    public const float RefillPerSecond = 0.25f;
    public const float PitchTorque = 750f;
    public const float PitchDeadZone = 0.2f;
    public const float SteerRate = 2f;
    public const float PedalInput = 1f;
    public const float BackwardInput = -0.3f;

    public SceneObject? ctrlHub;
    public controlHub? outsideControls;

    /// <summary>The bike; its rigid body receives the pitch torques.</summary>
    public Transform? bike;

    /// <summary>Full stamina.</summary>
    public float eski;

    public bool sol, sag, yukari, asagi;
    public SceneObject? SagBut, SolBut, YukariBut, AsagiBut;
    public SceneObject? JoyStick;
    public bool joy;
    public UiText? İcecekSayisi;

    /// <summary>Stamina left, in seconds of pedalling.</summary>
    public float Stamia;
    public Transform? StamiaBar;
    public bool Accelo;

    /// <summary>Stamina percentage label.</summary>
    public UiText? te;

    /// <summary>Race time in seconds.</summary>
    public float Timer;
    public UiText? zaman;
    public string dk = "", saniye = "", salise = "";

    /// <summary>Its right axis is the axis of the pitch torques.</summary>
    public Transform? kalk;

    /// <summary>Carries the countdown.</summary>
    public Transform? Canvas;

    /// <summary>The race clock may run; the finish clears it.</summary>
    public bool Baslaaa = true;

    public SceneObject? a, b, c;
    public Transform? ilkHal;
    public SceneObject? PausePanel;

    gerisay? _countdown;
    RideActions? _actions;
    RigidBody? _body;
    float _asked;
    bool _wasHeld;
    UiImage? _barImage;
    int _shownPercent = -1;
    int _shownMinutes = -1, _shownSeconds = -1, _shownHundredths = -1;

    protected override void BeforeFirstFrame()
    {
        Stamia = FullStamina;
        ApplyScheme(Prefs.GetInt(PrefKeys.Control));
        eski = Stamia;
        ctrlHub = FindObject(controlHub.ObjectName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        ShowDrinks();
        _countdown = Canvas?.Object.GetComponent<gerisay>();
        _body = bike?.Object.GetComponent<RigidBody>();
        _barImage = StamiaBar?.Object.GetComponent<UiImage>();
    }

    /// <summary>0 buttons, 1 tilt, 2 joystick; any other value leaves the scene's setup alone.</summary>
    void ApplyScheme(int scheme)
    {
        switch (scheme)
        {
            case 0:
                joy = false; Accelo = false;
                JoyStick?.SetActive(false);
                break;
            case 1:
                joy = false; Accelo = true;
                SagBut?.SetActive(false); SolBut?.SetActive(false); JoyStick?.SetActive(false);
                break;
            case 2:
                joy = true; Accelo = false;
                SagBut?.SetActive(false); SolBut?.SetActive(false); YukariBut?.SetActive(false); AsagiBut?.SetActive(false);
                JoyStick?.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// The ride controls (pedal, brake, steering, pitch) do nothing until go, and again while a restart counts
    /// down: nobody leaves the line before the clock runs. What they ask for meanwhile takes effect at go.
    /// </summary>
    public bool ControlsHeld => (_countdown != null && !_countdown.Basladi) || HeldForRestart;

    /// <summary>A restart's countdown is counting (it sets this): the controls wait for its go.</summary>
    public bool HeldForRestart { get; set; }

    /// <summary>The race clock is running: counted down, not finished, not fallen, no restart counting.</summary>
    public bool ClockRunning => Enabled && Baslaaa && _countdown != null && _countdown.Basladi;

    protected override void EveryFrame()
    {
        var hub = outsideControls;
        float dt = Clock.Delta;
        bool held = ControlsHeld;
        if (held != _wasHeld)
        {
            _wasHeld = held;
            if (!held) Drive(); // go: a pedal held through the count drives now
        }

        if (!held) Pitch();

        // Nothing counts under an advert: the player can't ride what he can't see.
        if (_countdown != null && _countdown.Basladi && Baslaaa && !Engine.Ads.Covering) Timer += dt;
        ShowClock();

        if (hub != null) hub.Horizontal = held ? 0 : Steering(hub.Horizontal, dt);

        Stamina(hub, dt);

        if (hub != null)
        {
            var act = _actions ??= RideActions.Of(Input);
            if (Input.IsDown(act.PedalHold) && !held) hub.Vertical = PedalInput;
            if (Input.GetButtonDown("Reset")) MainMenu();
            hub.restartBike = Input.IsDown(act.RestartRequest);
            hub.fullRestartBike = Input.IsDown(act.FullRestartRequest);
        }
    }

    void Pitch()
    {
        if (_body == null || kalk == null) return;
        var axis = kalk.Right;
        float v = Input.GetAxis("Vertical");
        if (v > PitchDeadZone || v < -PitchDeadZone) _body.AddTorque(axis * PitchTorque * v, ForceMode.Force);
        if (yukari) _body.AddTorque(axis * PitchTorque, ForceMode.Force);
        else if (asagi) _body.AddTorque(-axis * PitchTorque, ForceMode.Force);
    }

    float Steering(float current, float dt)
    {
        if (Accelo) return joy ? Input.GetAxis("Horizontal") : Math.Clamp(DeviceTilt.Sideways(Input), -1f, 1f);
        if (joy) return Input.GetAxis("Horizontal");
        float target = sol ? -1f : sag ? 1f : 0f;
        return MoveTowards(current, target, SteerRate * dt);
    }

    internal static float MoveTowards(float current, float target, float maxStep) =>
        MathF.Abs(target - current) <= maxStep ? target : current + MathF.Sign(target - current) * maxStep;

    void Stamina(controlHub? hub, float dt)
    {
        if (Stamia > 0)
        {
            if (hub != null && hub.Vertical > 0) Stamia -= dt;
            else if (Stamia < eski) Stamia += RefillPerSecond * dt;
        }
        if (Stamia <= 0)
        {
            var tired = Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<AudioSource>() : null;
            if (tired != null && !tired.IsPlaying) tired.Play();
            if (hub != null) hub.Vertical = 0;
            if (Stamia < eski) Stamia += RefillPerSecond * dt;
        }
        Stamia = Math.Clamp(Stamia, 0, eski);
        float share = eski > 0 ? Stamia / eski : 0;
        if (StamiaBar != null) StamiaBar.LocalScale = new System.Numerics.Vector3(share, 1, 1);
        // UI rectangles don't scale with their transform: the bar's fill shows the same share.
        if (_barImage != null) _barImage.Fill = share;
        int percent = (int)MathF.Truncate(share * 100);
        if (percent != _shownPercent && te != null)
        {
            _shownPercent = percent;
            te.Text = percent.ToString(CultureInfo.InvariantCulture);
        }
    }

    void ShowClock()
    {
        int m = TimeText.Minutes(Timer), s = TimeText.Seconds(Timer), h = TimeText.Hundredths(Timer);
        if (m == _shownMinutes && s == _shownSeconds && h == _shownHundredths) return;
        if (m != _shownMinutes) dk = TimeText.Part(m);
        if (s != _shownSeconds) saniye = TimeText.Part(s);
        if (h != _shownHundredths) salise = TimeText.Part(h);
        _shownMinutes = m; _shownSeconds = s; _shownHundredths = h;
        if (zaman == null) return;
        Span<char> shown = stackalloc char[32];
        zaman.SetText(shown[..TimeText.Write(shown, dk, saniye, salise)]);
    }

    // ---- button handlers ----

    public void ileri() { _asked = PedalInput; Drive(); }
    public void ileriKalk() { _asked = 0; Drive(); }
    public void Geri() { _asked = BackwardInput; Drive(); }
    public void GeriKalk() { _asked = 0; Drive(); }

    /// <summary>The pedal or brake the buttons ask for, into the hub; nothing while the controls are held.</summary>
    void Drive()
    {
        if (outsideControls != null) outsideControls.Vertical = ControlsHeld ? 0 : _asked;
    }
    public void Sol() => sol = true;
    public void SolKalk() => sol = false;
    public void Sag() => sag = true;
    public void SagKalk() => sag = false;
    public void Yukari() => yukari = true;
    public void yukariKalk() => yukari = false;
    public void Asagi() => asagi = true;
    public void AsagiKalk() => asagi = false;

    /// <summary>Lets go of the steering buttons, so a respawned bike doesn't keep turning.</summary>
    public void InitControllBtn()
    {
        sol = false;
        sag = false;
    }

    /// <summary>Full stamina: the bike's restart.</summary>
    public void RefillStamina() => Stamia = eski;

    /// <summary>An energy drink: full stamina, one drink fewer.</summary>
    public void icecek()
    {
        int left = Prefs.GetInt(PrefKeys.Drinks);
        if (left >= 1)
        {
            Stamia = eski;
            Prefs.SetInt(PrefKeys.Drinks, left - 1);
            GetComponent<AudioSource>()?.Play();
        }
        ShowDrinks();
    }

    void ShowDrinks()
    {
        if (İcecekSayisi != null) İcecekSayisi.Text = "x" + Prefs.GetInt(PrefKeys.Drinks).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the pause panel and stops game time, except in the two-player race, which goes on behind it.</summary>
    public void Pausee()
    {
        PausePanel?.SetActive(true);
        if (Scene.BuildIndex != Scenes.SceneCatalog.TwoPlayer) Clock.Scale = 0;
        Engine.Ads.ShowInterstitial();
    }

    /// <summary>Leaves the race for the first scene, at normal speed.</summary>
    public void MainMenu()
    {
        Clock.Scale = 1;
        Engine.LoadScene(Scenes.SceneCatalog.Consent);
    }

    /// <summary>Swaps which of the two alternatives is shown and puts the third object back at its reference.</summary>
    public void Change()
    {
        if (a != null && a.ActiveInHierarchy) { b?.SetActive(true); a.SetActive(false); }
        else { a?.SetActive(true); b?.SetActive(false); }
        if (c != null && ilkHal != null) c.Transform.Position = ilkHal.Position;
    }
}
