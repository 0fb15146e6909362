using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Controls;

/// <summary>
/// The camera key (C, or the right stick pressed) steps the riding camera through chase, close chase and the
/// handlebar view; the choice is kept in the save and every race opens with it. The tip line names the view.
/// </summary>
public sealed class CameraKeys : Component
{
    public const string ViewKey = "rideView";
    static readonly string[] Names = { "追尾视角", "近距离追尾", "车把视角" };
    static readonly string[] NameWords = { "viewChase", "viewClose", "viewHandlebar" };

    public RidingCamera? Camera;

    /// <summary>The race canvas, whose words name the views.</summary>
    public SceneObject? Canvas;

    RideActions? _actions;

    protected override void BeforeFirstFrame()
    {
        int stored = Prefs.GetInt(ViewKey);
        if (Camera != null && stored is >= 0 and < 3) Camera.View = (RideView)stored;
    }

    protected override void EveryFrame()
    {
        var act = _actions ??= RideActions.Of(Input);
        if (Camera == null || !Input.WentDown(act.Camera)) return;
        Next();
    }

    /// <summary>The next view, kept in the save and named on the tip line.</summary>
    public void Next()
    {
        if (Camera == null) return;
        var view = (RideView)(((int)Camera.View + 1) % 3);
        Camera.View = view;
        Prefs.SetInt(ViewKey, (int)view);
        int i = (int)view;
        var words = Canvas?.GetComponent<GameWords>();
        TipText.Instance?.ShowTip(words?.Word(NameWords[i], Names[i]) ?? Names[i], 1.5f);
    }
}
