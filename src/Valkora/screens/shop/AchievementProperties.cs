
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>Parameters of the season pass window; the home's pass button leaves them empty.</summary>
public sealed class AchievementProperties : TablesWindowProperties
{
}
