namespace Valkora.Core;

/// <summary>Something that can be switched on and off as a whole.</summary>
public interface IActiveable
{
    void SetActive(bool value);

    bool isActive { get; }
}

/// <summary>What a pool needs of its items: told when parked and when taken again.</summary>
public interface IReusable
{
    void OnRelease();

    void OnRetrieve();

    bool isReleased { get; }
}
