using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>A drop group and a count: a stage's cap on that group per run, or how many have dropped.</summary>
public struct Dropsume
{
    [RefersTo("item_drop_group")]
    public int dropId;
    public int count;
}
