using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>Switches its object off a second (of frame time) after it was switched on.</summary>
public sealed class SpecialEffectsVanish : Behaviour
{
    public float countTime = 1f;
    public GameObject? Parent;

    protected override void OnEnable() => countTime = 1f;

    protected override void Update()
    {
        countTime -= Time.DeltaTime;
        if (countTime <= 0f) GameObject.SetActive(false);
    }
}
