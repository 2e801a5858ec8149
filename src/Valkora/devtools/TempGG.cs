using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.DevTools;

/// <summary>Advertising start-up test: creates the rewarded-video wrapper; <see cref="Item"/> is for a button of the scene.</summary>
public sealed class TempGG : Behaviour
{
    protected override void Start() => _ = IronsourceMgr.GetInstences;

    public void Item() => Debug.Log("点击按钮");
}
