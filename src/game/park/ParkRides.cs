using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;
using PedalPeak.Words;

namespace PedalPeak.Park;

/// <summary>
/// The bike park's rides: keys 1, 2, 3 (or the ride buttons, or the shoulder buttons) pick the race bike, the
/// lean bike or the joint-steered bike; only the picked one listens to the controls and the camera follows it.
/// R puts it back where it started; Esc pauses, and from the pause panel M (or the menu button) leaves for the
/// menu. There is no clock here and the race bike's rider never tires.
/// </summary>
public sealed class ParkRides : Component
{
    public const int RaceBike = 0, LeanBike = 1, JointBike = 2;
    // Built in the game's default language; the scene's words replace them with the chosen one's.
    public static readonly string[] RideNames = { "竞速车", "侧倾车", "铰接车" };
    public static readonly string[] RideKeys =
    {
        "W 踩踏   S 刹车   A/D 转向   Q/E 抬压前轮   R 复位",
        "W/S 或 ↑/↓ 骑行   A/D 或 ←/→ 转向   R 复位",
        "W/S 驾驶   A/D 转向（离起点方向至多 30°）   R 复位",
    };
    public static readonly string[] RideNameWords = { "parkRaceBike", "parkLeanBike", "parkJointBike" };
    public static readonly string[] RideKeyWords = { "parkKeysRace", "parkKeysLean", "parkKeysJoint" };
    public const float RaceFieldOfView = 62;

    // ---- set by the scene ----
    public int MenuScene;
    public ZerbikTest? Race;
    public keyboardControls? RaceInput;
    public controlHub? RaceHub;
    public zerbikBike? Lean;
    public JointBikeRig? Joint;
    public RidingCamera? Follow;
    public Camera? View;
    public UiText? NameLabel, KeysLabel;
    public SceneObject? PausePanel;
    public UiImage[] RideButtons = Array.Empty<UiImage>();
    public UiText?[] RideCaptions = Array.Empty<UiText?>();
    /// <summary>The scene's words: the ride names and key lines in the chosen language.</summary>
    public GameWords? Words;
    public Rgba ButtonColor, PickedColor;

    public int Active { get; private set; } = -1;
    public bool Paused => PausePanel != null && PausePanel.ActiveSelf;

    Pose _leanStart;
    Pose[] _jointStart = Array.Empty<Pose>();
    bool _pedal, _brake, _left, _right;

    readonly record struct Pose(Vector3 Position, Quaternion Rotation);

    protected override void Created()
    {
        if (Words != null) Words.Changed += ShowWords;
    }

    protected override void BeforeFirstFrame()
    {
        if (Lean != null) _leanStart = new Pose(Lean.Transform.Position, Lean.Transform.Rotation);
        if (Joint != null)
        {
            _jointStart = new Pose[Joint.Bodies.Length];
            for (int i = 0; i < _jointStart.Length; i++) _jointStart[i] = new Pose(Joint.Bodies[i].Transform.Position, Joint.Bodies[i].Transform.Rotation);
        }
        Select(RaceBike);
    }

    protected override void Destroyed() => RideActions.BindAxes(Input);

    RideActions? _ride;

    protected override void EveryFrame()
    {
        var pause = (_ride ??= RideActions.Of(Input)).Pause;
        if (Paused)
        {
            // Pause again or confirm rides on; back (or M) leaves for the menu.
            if (Input.WentDown(pause) || Input.WentDown(Input.Actions.Confirm)) Resume();
            else if (Input.WentDown(Key.M) || Input.WentDown(Input.Actions.Back)) Menu();
            return;
        }
        if (Input.WentDown(pause)) { Pause(); return; }

        if (Input.WentDown(Key.D1)) Select(RaceBike);
        else if (Input.WentDown(Key.D2)) Select(LeanBike);
        else if (Input.WentDown(Key.D3)) Select(JointBike);
        else if (Input.WentDown(PadButton.RightBumper)) Select((Active + 1) % RideNames.Length);
        else if (Input.WentDown(PadButton.LeftBumper)) Select((Active + RideNames.Length - 1) % RideNames.Length);

        if (Input.WentDown(Key.R) || Input.WentDown(PadButton.North)) ResetRide();
        if (Active == RaceBike) RaceKeys();
    }

    /// <summary>Makes a ride the one the controls and the camera are on.</summary>
    public void Select(int ride)
    {
        if (ride == Active || ride < 0 || ride >= RideNames.Length) return;
        Leave(Active);
        Active = ride;
        switch (ride)
        {
            case RaceBike:
                if (RaceInput != null) RaceInput.Enabled = true;
                Follow?.Retarget(Race?.Transform);
                break;
            case LeanBike:
                BindLeanAxes(Input);
                if (Lean != null) Lean.Enabled = true;
                Follow?.Retarget(Lean?.Transform);
                break;
            case JointBike:
                if (Joint != null) Joint.Controller.Enabled = true;
                Follow?.Retarget(Joint?.Frame.Transform);
                break;
        }
        ShowWords();
        for (int i = 0; i < RideButtons.Length; i++) RideButtons[i].Color = i == ride ? PickedColor : ButtonColor;
    }

    /// <summary>The ride's name and keys, and the buttons' captions, in the scene's language.</summary>
    void ShowWords()
    {
        for (int i = 0; i < RideCaptions.Length; i++)
            if (RideCaptions[i] is { } caption) caption.Text = $"{i + 1}  {RideName(i)}";
        if (Active < 0) return;
        if (NameLabel != null) NameLabel.Text = RideName(Active);
        if (KeysLabel != null) KeysLabel.Text = Words?.Word(RideKeyWords[Active], RideKeys[Active]) ?? RideKeys[Active];
    }

    public string RideName(int ride) => Words?.Word(RideNameWords[ride], RideNames[ride]) ?? RideNames[ride];

    void Leave(int ride)
    {
        switch (ride)
        {
            case RaceBike:
                _pedal = _brake = _left = _right = false;
                RaceInput?.InitControllBtn();
                if (RaceHub != null) { RaceHub.Vertical = 0; RaceHub.Horizontal = 0; }
                if (RaceInput != null) RaceInput.Enabled = false;
                break;
            case LeanBike:
                RideActions.BindAxes(Input);
                if (Lean != null)
                {
                    Lean.Enabled = false;
                    // Let go of the bike: it rolls on freely.
                    if (Lean.FrontWheelCollider != null) Lean.FrontWheelCollider.MotorTorque = 0;
                    if (Lean.RearWheelCollider != null) Lean.RearWheelCollider.MotorTorque = 0;
                }
                break;
            case JointBike:
                if (Joint != null) Joint.Controller.Enabled = false;
                if (View != null) View.FieldOfView = RaceFieldOfView;
                break;
        }
    }

    /// <summary>The lean bike rides on the arrow keys as well as W/S and A/D, and on the left stick.</summary>
    public static void BindLeanAxes(InputState input)
    {
        input.BindAxis("Horizontal", Key.A, Key.D, Key.Left, Key.Right, PadAxis.LeftX);
        input.BindAxis("Vertical", Key.S, Key.W, Key.Down, Key.Up, PadAxis.LeftY, invertPad: true);
    }

    /// <summary>Back where the ride started, at rest.</summary>
    public void ResetRide()
    {
        switch (Active)
        {
            case RaceBike:
                Race?.Restart();
                break;
            case LeanBike:
                Lean?.GetComponent<RigidBody>()?.Teleport(_leanStart.Position, _leanStart.Rotation);
                break;
            case JointBike:
                if (Joint == null) break;
                for (int i = 0; i < Joint.Bodies.Length && i < _jointStart.Length; i++) Joint.Bodies[i].Teleport(_jointStart[i].Position, _jointStart[i].Rotation);
                break;
        }
        Follow?.Snap();
    }

    /// <summary>The race bike's keys press and release its ride input's buttons, as in a race; its rider never tires.</summary>
    void RaceKeys()
    {
        var ride = RaceInput;
        if (ride == null) return;
        ride.Stamia = ride.eski;
        if (Changed(ref _pedal, Input.IsDown(Key.W) || Input.IsDown(Key.Up) || Trigger(PadAxis.RightTrigger))) { if (_pedal) ride.ileri(); else ride.ileriKalk(); }
        if (Changed(ref _brake, Input.IsDown(Key.S) || Input.IsDown(Key.Down) || Trigger(PadAxis.LeftTrigger))) { if (_brake) ride.Geri(); else ride.GeriKalk(); }
        if (Changed(ref _left, Input.IsDown(Key.A) || Input.IsDown(Key.Left))) { if (_left) ride.Sol(); else ride.SolKalk(); }
        if (Changed(ref _right, Input.IsDown(Key.D) || Input.IsDown(Key.Right))) { if (_right) ride.Sag(); else ride.SagKalk(); }
    }

    bool Trigger(PadAxis axis) => Input.GamepadConnected && Input.PadAxisValue(axis) > 0.5f;

    static bool Changed(ref bool held, bool down)
    {
        if (down == held) return false;
        held = down;
        return true;
    }

    public void Pause()
    {
        PausePanel?.SetActive(true);
        Clock.Scale = 0;
    }

    public void Resume()
    {
        PausePanel?.SetActive(false);
        Clock.Scale = 1;
    }

    public void Menu()
    {
        Clock.Scale = 1;
        Engine.LoadScene(MenuScene);
    }
}
