namespace Valkora.Battle.World;

/// <summary>A drop group and a count: a stage's cap on that group per run, or how many have dropped.</summary>
public struct Dropsume
{
    public int dropId;
    public int count;
}
