using Tamsel.UIFramework;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the stage milestone rewards window; the home's milestone button leaves them empty.</summary>
public sealed class StageRewardProperties : WindowProperties
{
}
