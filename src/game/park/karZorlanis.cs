using PedalPeak.Platform.Core;

namespace PedalPeak.Park;

/// <summary>A marker component with no fields and no behaviour, placed on the cart.</summary>
public sealed class karZorlanis : Component
{
}
