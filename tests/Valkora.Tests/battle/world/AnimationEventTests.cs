/*
 * Checks the path of an animation event from clip playback to the root animator of a battle unit.
 * Each test rigs a unit whose child model plays a clip, ticks the shared unit world past the
 * event, and reads the bool that the event's JSON text names. The sender forwards the event to the
 * stage, so the world must have a stage controller before a clip plays.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.Tests.Battle.World.Units;

namespace Valkora.Tests.Battle.World;

public sealed class AnimationEventTests : IDisposable
{
    private readonly UnitWorld world = new();

    public AnimationEventTests() => Assert.NotNull(StageController.instance); // the stage the senders hand events to

    public void Dispose() => world.Dispose();

    /// <summary>A unit whose model plays a clip that sends the text half way, with a root animator that has the bool "open".</summary>
    private (BattleUnit Unit, Animator Animator, Animation Clips) Rigged(string text, bool withAnimator = true)
    {
        BattleUnit unit = world.Unit(new Vector3(0, 0, 5), 1);
        var model = new GameObject("model");
        model.Transform.SetParent(unit.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.Controller = new AnimatorController { parameters = [new AnimatorParameter { name = "open", type = AnimatorControllerParameterType.Bool }] };
        // The animator component is on the model either way; without this link the unit has no
        // root animator to receive the message.
        if (withAnimator) unit.rootAnimator = animator;
        model.AddComponent<AnimationEventSender>().unit = unit;
        var clips = model.AddComponent<Animation>();
        var clip = new AnimationClip { name = "fold", length = 0.5f };
        clip.events.Add(new AnimationEvent { time = 0.25f, function = AnimationEventSender.FunctionName, stringParameter = text });
        clips.AddClip(clip);
        return (unit, animator, clips);
    }

    [Fact]
    public void A_clip_s_type_3_message_sets_the_named_bool_of_the_unit_s_root_animator_when_playback_passes_it()
    {
        var (_, animator, clips) = Rigged("""{"type": 3, "animatorParam": "open", "animatorBool": true}""");
        clips.Play("fold");
        // The event sits at 0.25 s of the clip: 10 ticks must stop short of it and 20 must pass
        // it.
        world.Tick(10);
        Assert.False(animator.GetBool("open"));
        world.Tick(10);
        Assert.True(animator.GetBool("open"));
    }

    /// <summary>
    /// Each row breaks one condition: the type, the bool's name, the JSON, an empty text, or the
    /// link to the root animator.
    /// </summary>
    [Theory]
    [InlineData("""{"type": 2, "animatorParam": "open", "animatorBool": true}""", true)]
    [InlineData("""{"type": 3, "animatorParam": "shut", "animatorBool": true}""", true)]
    [InlineData("not a message", true)]
    [InlineData("", true)]
    [InlineData("""{"type": 3, "animatorParam": "open", "animatorBool": true}""", false)]
    public void Other_messages_unknown_bools_bad_text_and_a_unit_without_root_animator_change_nothing(string text, bool withAnimator)
    {
        var (_, animator, clips) = Rigged(text, withAnimator);
        clips.Play("fold");
        // The test above needs 20 ticks to pass the event, so after 40 it has been sent and
        // ignored.
        world.Tick(40);
        Assert.False(animator.GetBool("open"));
        Assert.False(animator.GetBool("shut"));
    }
}
