using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Startup;

/// <summary>A level button: loads its race scene in the background behind an animated loading text.</summary>
public sealed class Basla : Component
{
    public static readonly string[] LoadingTexts = { "加载中", "加载中 .", "加载中 ..", "加载中 ..." };

    /// <summary>Scene index to load, minus one.</summary>
    public int Level;

    /// <summary>The padlock: while it is active the level is locked.</summary>
    public SceneObject? Lock;

    public bool once = true;

    /// <summary>The loading screen; its first child shows the loading text.</summary>
    public SceneObject? canvas;

    /// <summary>Step of the loading-text cycle.</summary>
    public int a;

    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play();
        if (Lock != null && Lock.ActiveSelf) return;
        if (!once) return;
        once = false;
        canvas?.SetActive(true);
        StartRoutine(LevelLoad());
    }

    IEnumerator<Wait> LevelLoad()
    {
        StartRoutine(LoadingText());
        var load = Engine.LoadSceneInBackground(Level + 1, allowActivation: false);
        while (load.Progress < 0.9f) yield return Wait.NextFrame;
        load.AllowActivation = true;
    }

    internal IEnumerator<Wait> LoadingText()
    {
        yield return Wait.ForSeconds(0.2f);
        if (a is >= 0 and <= 3)
        {
            var label = canvas != null && canvas.Transform.ChildCount > 0 ? canvas.Transform.GetChild(0).Object.GetComponent<UiText>() : null;
            if (label != null) label.Text = LoadingTexts[a];
            a = (a + 1) % 4;
        }
        StartRoutine(LoadingText());
    }
}
