namespace PedalPeak.Platform.Input;

/// <summary>Where the action table keeps its rebinds: as much of the save as the table needs, so input does not depend on it.</summary>
public interface IBindingStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    /// <summary>Runs the writes as one change.</summary>
    bool Batch(Action changes);
    /// <summary>Raised after the whole save was erased.</summary>
    event Action? Erased;
}
