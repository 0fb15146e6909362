namespace PedalPeak.Platform.Core;

/// <summary>A service the engine can make by itself the first time it is asked for (a save table, the profile).</summary>
public interface IEngineService<TSelf> where TSelf : class, IEngineService<TSelf>
{
    static abstract TSelf Create(Engine engine);
}

/// <summary>
/// The services hung on an engine (leaderboards, the room, the text files), one of each type and reached one
/// way: by that type. Kept by the type they are put as, so what comes back is always of the type asked for.
/// </summary>
public sealed class ServiceSet
{
    readonly Engine _engine;
    readonly Dictionary<Type, object> _byType = new();

    internal ServiceSet(Engine engine) => _engine = engine;

    /// <summary>The service of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, IEngineService<T>
    {
        if (Find<T>() is { } kept) return kept;
        var made = T.Create(_engine);
        _byType[typeof(T)] = made;
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was put.</summary>
    public T? Find<T>() where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Puts the service in, replacing one of the same type.</summary>
    public void Put<T>(T service) where T : class => _byType[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public bool Remove<T>() where T : class => _byType.Remove(typeof(T));
}
