using System.Globalization;
using PedalPeak.Controls;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;
using PedalPeak.Words;

namespace PedalPeak.Race;

/// <summary>
/// The finish line's trigger. The first contact stops the race clock, pays coins by the finishing time, shows
/// the result panel with time and coins, plays the finish sound and reports the time to the course's
/// leaderboard. The two-player race pays nothing and shows no time.
/// </summary>
public sealed class finish : Component
{
    public const string WinText = "你赢了";

    /// <summary>Armed; the pause panel's re-arm sets it again.</summary>
    public bool once = true;

    /// <summary>The crash sensor, switched off once the race is over.</summary>
    public Transform? CarpmaAliglaayci;

    /// <summary>The result panel; its child 1 holds the win text.</summary>
    public Transform? BitisPanel;

    /// <summary>Leaderboard of this course.</summary>
    public string ScoreTablo = "";

    /// <summary>Seconds: strictly faster pays <see cref="EnIyiPara"/>.</summary>
    public float ZamanEniyi;

    /// <summary>Seconds: strictly faster (but not best) pays <see cref="OrtaPara"/>; slower pays <see cref="EnKotuPara"/>.</summary>
    public float NormalZaman;
    public int EnIyiPara;
    public int OrtaPara;
    public int EnKotuPara;

    /// <summary>Coin total label of the result panel.</summary>
    public UiText? Dollar;

    /// <summary>Time label of the result panel.</summary>
    public UiText? zaman;
    public string dk = "", saniye = "", salise = "";

    /// <summary>The finishing time in seconds.</summary>
    public float Timer;

    /// <summary>The ride input, whose clock the finish reads and stops.</summary>
    public keyboardControls? Ride;

    /// <summary>Optional label for the coins this finish paid ("+250").</summary>
    public UiText? Kazanc;

    /// <summary>Coins the last finish paid.</summary>
    public int Paid { get; private set; }

    // Runs once before the first frame.
    protected override void BeforeFirstFrame() => BitisPanel?.Object.SetActive(false);

    // Runs when a collider enters the finish line's trigger volume; any collider counts.
    protected override void TriggerEntered(object other) => Bitir();

    /// <summary>
    /// Raised inside the finish's save step with the finishing time, so what else a finish keeps (the ghost of a
    /// faster run) is written in the same transaction as the coins and the score.
    /// </summary>
    public event Action<float>? Keeping;

    /// <summary>The finish steps, once until re-armed.</summary>
    public void Bitir()
    {
        if (!once) return;
        // Coins, score and ghost are one save step: a kill or a failing disk leaves all of them or none.
        Prefs.Batch(Steps);
    }

    void Steps()
    {
        var ride = Ride;
        // Both two-player scenes (the join variant waits for the start) are races against the other rider.
        bool duel = Scene.BuildIndex is Scenes.SceneCatalog.TwoPlayer or Scenes.SceneCatalog.WaitingRace;
        if (!duel)
        {
            float t = ride?.Timer ?? 0;
            Paid = Reward(t, ZamanEniyi, NormalZaman, EnIyiPara, OrtaPara, EnKotuPara);
            int money = Prefs.AddInt(PrefKeys.Money, Paid);
            if (Dollar != null) Dollar.Text = money.ToString(CultureInfo.InvariantCulture);
            if (Kazanc != null) Kazanc.Text = "+" + Paid.ToString(CultureInfo.InvariantCulture);
            Timer = t;
            dk = TimeText.Part(TimeText.Minutes(t));
            saniye = TimeText.Part(TimeText.Seconds(t));
            salise = TimeText.Part(TimeText.Hundredths(t));
            if (zaman != null) zaman.Text = TimeText.Join(dk, saniye, salise);
        }
        else
        {
            Paid = 0;
            Kazanc?.Object.SetActive(false);
        }

        if (ride != null) ride.Baslaaa = false;
        CarpmaAliglaayci?.Object.SetActive(false);

        if (BitisPanel != null)
        {
            BitisPanel.Object.SetActive(true);
            if (BitisPanel.ChildCount > 1)
            {
                var win = BitisPanel.GetChild(1).Object.GetComponentInChildren<UiText>(includeInactive: true);
                if (win != null) win.Text = WinText;
            }
        }
        GetComponent<AudioSource>()?.Play();
        once = false;

        long score = Score(ride?.Timer ?? 0);
        Engine.Services.Get<Leaderboards>().ReportScore(score, ScoreTablo);
        Keeping?.Invoke(ride?.Timer ?? 0);
        Log.Info($"finish: {ride?.Timer ?? 0:F2} s, {Paid} coins, score {score} to {ScoreTablo}");
    }

    /// <summary>Coins for a time: both limits are strict, so a time equal to a limit earns the lower reward.</summary>
    public static int Reward(float time, float best, float normal, int bestCoins, int normalCoins, int slowCoins) =>
        best > time ? bestCoins : normal > time ? normalCoins : slowCoins;

    /// <summary>Whole seconds in milliseconds: the fraction of the second is dropped first.</summary>
    public static long Score(float time) => (long)MathF.Truncate(time) * 1000;
}
