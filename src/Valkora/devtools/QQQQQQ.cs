using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>Animation test: plays the clip "ssss" of the animation component set in the scene.</summary>
public sealed class QQQQQQ : Behaviour
{
    public const string ClipName = "ssss";

    public Animation? _Animation;

    protected override void Start() => _Animation?.Play(ClipName);
}
