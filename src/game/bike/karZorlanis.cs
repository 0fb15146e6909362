using PedalPeak.Platform.Core;

namespace PedalPeak.Bike;

/// <summary>A marker component with no fields and no behaviour, placed on the cart.</summary>
public sealed class karZorlanis : Component
{
}
