namespace PedalPeak.Platform.Core;

/// <summary>
/// The first scene's heavy content, made on a worker thread while the window opens; a description's
/// <see cref="SceneDescription.Prepare"/> touches no objects, so nothing else waits for it.
/// </summary>
public sealed class ScenePreparation
{
    readonly Task<(SceneDescription Description, object? Content, double At)> _work;

    ScenePreparation(Task<(SceneDescription, object?, double)> work) => _work = work;

    /// <summary>Starts preparing; <paramref name="now"/> stamps when the content was done.</summary>
    public static ScenePreparation Start(Engine engine, int buildIndex, Func<double> now)
    {
        var description = engine.SceneList.Create(buildIndex, engine);
        return new(Task.Run(() =>
        {
            object? content = null;
            try { content = description.Prepare(_ => { }); }
            catch (Exception e) { Log.Exception($"preparing scene {buildIndex}", e); }
            // What preparing leaves behind is collected as the scene is built (the engine settles every new scene
            // before its first frame uploads it).
            return (description, content, now());
        }));
    }

    /// <summary>Waits for the content: the description, what it prepared (null if that failed) and when it was done.</summary>
    public (SceneDescription Description, object? Content, double At) Take() => _work.GetAwaiter().GetResult();
}
