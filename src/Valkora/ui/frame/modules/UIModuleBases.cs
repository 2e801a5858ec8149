namespace Valkora.UI.Frame;

/// <summary>Base of a feature's view data module (its class name ends in _UIData).</summary>
public abstract class UIDataBase
{
    public abstract void Destroy();
}

/// <summary>Base of a feature's logic module (its class name ends in _UIManager).</summary>
public abstract class UIManagerBase
{
    /// <summary>Runs right after the module is added to <see cref="UIManagerMaster"/>.</summary>
    public abstract void Init();

    public abstract void Destroy();
}
