using PedalPeak.Platform.Input;

namespace PedalPeak.Platform.Core;

/// <summary>
/// A subsystem the frame loop steps (audio, adverts), added once with <see cref="Engine.AddSystem"/>: at each of these
/// points of a frame the systems run in the order they were added. One that is also <see cref="IDisposable"/> goes
/// with the engine.
/// </summary>
public interface IEngineSystem
{
    /// <summary>The frame's input is final (polled or scripted), before the named actions and anything of the scene run.</summary>
    void InputReady(InputState input) { }

    /// <summary>A scene becomes the active one, before its description builds it.</summary>
    void SceneEntered(int buildIndex) { }

    /// <summary>The frame's game work is done (after-frame hooks ran); drawing comes next.</summary>
    void FrameDone(Clock clock) { }
}
