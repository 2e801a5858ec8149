using Newtonsoft.Json;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>What an animation clip of a unit's model sends: only type 3 (set a bool of the unit's root animator) acts.</summary>
public class AnimationMessage
{
    public const int SetAnimatorBool = 3;

    public int type;
    public int effectID;
    public string animationName = "";
    public string animatorParam = "";
    public bool animatorBool;

    /// <summary>The message a clip's text holds; null when the text is no such JSON record.</summary>
    public static AnimationMessage? Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonConvert.DeserializeObject<AnimationMessage>(text); }
        catch (JsonException) { return null; }
    }
}

/// <summary>On a unit's animated model: hands the clips' "AnimationEvent" calls, with the unit, to the stage.</summary>
public sealed class AnimationEventSender : Behaviour, IAnimationEventReceiver
{
    public const string FunctionName = "AnimationEvent";

    /// <summary>The unit whose animations send the events (set on the object template).</summary>
    public BattleUnit? unit;

    public void AnimationEvent(string aAE) => StageController.Existing?.AnimationEvent(aAE, unit);

    public void OnAnimationEvent(string function, string stringParameter)
    {
        if (function == FunctionName) AnimationEvent(stringParameter);
    }
}
