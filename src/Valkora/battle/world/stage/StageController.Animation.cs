namespace Valkora.Battle.World;

public sealed partial class StageController
{
    /// <summary>A unit's animation event: a type-3 message sets the named bool of the unit's root animator.</summary>
    public void AnimationEvent(string text, BattleUnit? unit)
    {
        if (AnimationMessage.Read(text) is not { type: AnimationMessage.SetAnimatorBool } message) return;
        unit?.rootAnimator?.SetBool(message.animatorParam, message.animatorBool);
    }
}
