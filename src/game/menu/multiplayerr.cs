using PedalPeak.Platform.Core;

namespace PedalPeak.Menu;

/// <summary>Section button: to the two-player corner. Asks for no advert.</summary>
public sealed class multiplayerr : Component
{
    protected override void Tapped() => MenuNavigation.Go(this, MenuNavigation.Section.Multi);
}
