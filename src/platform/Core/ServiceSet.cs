using System.Diagnostics.CodeAnalysis;

namespace PedalPeak.Platform.Core;

/// <summary>A service the engine can make by itself the first time it is asked for (a save table, the profile).</summary>
public interface IEngineService<TSelf> where TSelf : class, IEngineService<TSelf>
{
    static abstract TSelf Create(Engine engine);
}

/// <summary>
/// The services hung on an engine (its subsystems, leaderboards, the room, the text files), one of each type and
/// reached one way: by that type. Kept by the type they are put as, so what comes back is always of the type asked for.
/// </summary>
public sealed class ServiceSet
{
    static int _typesSeen;

    // Every service type gets a slot the first time it is named: a lookup is an array read, cheap enough for the
    // subsystems that components reach every frame (engine.Ui, Prefs).
    static class Slot<T> where T : class
    {
        public static readonly int Index = Interlocked.Increment(ref _typesSeen) - 1;
    }

    readonly Engine _engine;
    object?[] _slots = new object?[32];

    internal ServiceSet(Engine engine) => _engine = engine;

    /// <summary>The service of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, IEngineService<T>
    {
        if (Find<T>() is { } kept) return kept;
        var made = T.Create(_engine);
        Put(made);
        return made;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null when none was put.</summary>
    public T? Find<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < _slots.Length ? (T?)_slots[i] : null;
    }

    /// <summary>The service of type <typeparamref name="T"/> the engine was made with (its interface, its save): one missing is a fault of the set-up.</summary>
    public T Require<T>() where T : class => Find<T>() ?? Missing<T>();

    /// <summary>Puts the service in, replacing one of the same type.</summary>
    public void Put<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        int i = Slot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        _slots[i] = service;
    }

    public bool Remove<T>() where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _slots.Length || _slots[i] == null) return false;
        _slots[i] = null;
        return true;
    }

    [DoesNotReturn]
    static T Missing<T>() => throw new InvalidOperationException($"this engine has no {typeof(T).Name}: an engine made by hand has only what was added to it");
}
