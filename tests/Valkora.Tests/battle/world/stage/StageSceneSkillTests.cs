/*
 * Plays the first stage to its end on auto play and checks the skill rewards it hands out on the
 * way. Listeners collect the card ids taken and the levels reached, while the kind of each choice
 * is read from the host's log. The test therefore depends on the wording of those log lines as
 * well as on the fixed seeds. Victory and Failed both end the run.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

public class StageSceneSkillTests
{
    [Fact]
    public void The_first_stage_levels_up_into_skill_choices_and_the_third_offers_the_double_card()
    {
        var previous = DataManager.ins;
        // A battle seed whose third choice draws a kind with a second card, so the double card can be offered.
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 1 });
        // This seed is static and outlives the host, so the finally block has to set it back to
        // null for later tests.
        BattleSeed.Fixed = 1;
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            StageSceneDriver driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            StageController c = driver.controller;
            var taken = new List<int>();
            c.playerReward.AddListener(r => taken.Add(r.skillId));
            var levels = new List<int>();
            c.battleData.ExpEvent.AddListener(e => levels.Add(e.level));

            // The limit is 36,000 frames, ten minutes of play at 1/60 s.
            Assert.True(host.RunUntil(() => c.GetCurrState() is StageState.Victory or StageState.Failed, 60 * 600));

            string[] choices = host.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("Skill ", StringComparison.Ordinal)).ToArray();
            Assert.True(choices.Length >= 4, string.Join("\n", choices));
            // Three single choices, then the third one's card doubled.
            Assert.All(choices.Take(3), t => Assert.StartsWith("Skill choice (Normal)", t, StringComparison.Ordinal));
            Assert.StartsWith("Skill double", choices[3], StringComparison.Ordinal);
            // Order counts here: the cards must be stored as used in the same sequence as their
            // reward events came.
            Assert.Equal(taken, c.battleData.GetUsedSkills().Select(s => s.id));
            Assert.Equal(choices.Length, taken.Count);
            // The double card is a second card of the third choice's kind.
            BattleSkillConfig skills = DataManager.ins.skillConfig!;
            Assert.Equal(skills.SkillKindOf(taken[2]), skills.SkillKindOf(taken[3]));
            Assert.True(levels.Max() >= 4, string.Join(",", levels.Distinct()));
        }
        finally
        {
            BattleSeed.Fixed = null;
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }
}
