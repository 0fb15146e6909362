namespace PedalPeak.Bike;

/// <summary>
/// The ride input on the "gameScenario" object as the bike sees it. The controls drive the bike, so the bike knows
/// them only by this: its restart lets go of the steering buttons and fills the stamina, its spawn enables the
/// input and the crash reaction disables it.
/// </summary>
public interface IRideInput
{
    bool Enabled { get; set; }

    /// <summary>Lets go of the steering buttons.</summary>
    void InitControllBtn();

    void RefillStamina();
}
