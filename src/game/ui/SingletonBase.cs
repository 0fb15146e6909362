using PedalPeak.Platform.Core;

namespace PedalPeak.Ui;

/// <summary>A component with one class-wide instance: the first one created registers, later ones destroy their own object.</summary>
public abstract class SingletonBase<T> : Component where T : SingletonBase<T>
{
    // One per thread: the game has one main thread, and tests that run engines side by side don't share it.
    [ThreadStatic] static T? _instance;

    /// <summary>The registered instance, or null once it has been destroyed.</summary>
    public static T? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected override void Created()
    {
        var current = Instance;
        // An instance left from an engine that has since been shut down doesn't count.
        if (current == null || current.Object.Scene.Engine != Engine) _instance = (T)this;
        else if (current != this) Destroy(Object);
        AfterRegistration();
    }

    /// <summary>Runs at creation after the registration step, in either case.</summary>
    protected virtual void AfterRegistration() { }
}
