namespace PedalPeak.Platform.Core;

/// <summary>
/// How to build one scene. Heavy, object-free content (terrain, meshes) is made in <see cref="Prepare"/>
/// on a worker thread; <see cref="Build"/> creates the objects on the main thread.
/// </summary>
public abstract class SceneDescription
{
    public abstract string Name { get; }

    /// <summary>True when <see cref="Prepare"/> does real work worth a worker thread.</summary>
    public virtual bool HasHeavyContent => false;

    /// <summary>Makes the scene's heavy content; report progress from 0 to 1. Must not touch objects.</summary>
    public virtual object? Prepare(Action<float> progress) => null;

    public abstract void Build(Scene scene, object? prepared);
}

/// <summary>A scene load under way in the background.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex, int frames)
    {
        BuildIndex = buildIndex;
        _framesLeft = frames;
        _frames = frames;
        _shown = frames > 0 ? 0 : 0.9f;
    }

    public int BuildIndex { get; }

    /// <summary>0 to 0.9 while preparing, 0.9 when ready and waiting for activation, 1 once switched.</summary>
    public float Progress => _switched ? 1 : Math.Min(_work, _shown);

    /// <summary>While false the loaded scene waits at 0.9; set true to let it replace the current scene.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Prepared and past the frames a script asked loads to last.</summary>
    internal bool Ready => Prepared && _framesLeft <= 0;

    /// <summary>One frame of a load that a script paced: the shown progress climbs evenly to 0.9.</summary>
    internal void FramePassed()
    {
        if (_framesLeft <= 0) return;
        _framesLeft--;
        _shown = 0.9f * (_frames - _framesLeft) / _frames;
    }

    internal void Switched() { _switched = true; IsDone = true; }

    internal void ReportWork(float p) => _work = p;

    readonly int _frames;
    int _framesLeft;
    float _shown;
    volatile float _work;
    bool _switched;
    internal volatile bool Prepared;
    internal SceneDescription? Description;
    internal object? Content;
    internal Exception? Failure;
}

/// <summary>Build index → scene description.</summary>
public sealed class SceneList
{
    readonly Dictionary<int, Func<Engine, SceneDescription>> _scenes = new();

    public SceneList Add(int index, Func<SceneDescription> make) => Add(index, _ => make());

    /// <summary>A description made with the engine that loads it, so it can take the run's choices from its services.</summary>
    public SceneList Add(int index, Func<Engine, SceneDescription> make)
    {
        _scenes[index] = make;
        return this;
    }

    public bool Contains(int index) => _scenes.ContainsKey(index);
    public IEnumerable<int> Indices => _scenes.Keys.OrderBy(i => i);

    public SceneDescription Create(int index, Engine engine) =>
        _scenes.TryGetValue(index, out var make) ? make(engine) : throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} in the scene list.");
}
