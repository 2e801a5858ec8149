/*
 * Loads the stage map from the player's records and reads back what each button displays. Nodes
 * turns a button into a sprite name, a lock flag and a star sprite name, so a state can be
 * compared as one value. The map takes its states from the records during Load, so a changed
 * record needs another Load.
 */
using Valkora.Battle.World;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The stage map's nodes wear their state: locked (padlock, no number), open, or cleared with the stars it earned at best.</summary>
public sealed class LevelMapNodeTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public void Dispose() => ui.Dispose();

    // The padlock and the number never show together, so the lock flag stands for both.
    private (string Node, bool Lock, string? Stars)[] Nodes(LevelMapView map) => map.levelButtons
        .Select(b =>
        {
            // Checked for every button on each read, since the returned flag could not reveal both
            // or neither being shown.
            Assert.NotEqual(b.m_LockImage!.GameObject.ActiveSelf, b.m_NumberText!.GameObject.ActiveSelf);
            return (b.m_Image!.Sprite!.Name, b.m_LockImage.GameObject.ActiveSelf, b.m_StarsImage!.GameObject.ActiveSelf ? b.m_StarsImage.Sprite!.Name : null);
        })
        .ToArray();

    [Fact]
    public void A_new_player_sees_the_first_stage_open_and_the_rest_locked_without_stars()
    {
        LevelMapView map = ui.Screen<LevelSelectVC>().MapView!;
        StageData.Template[] stages = Valkora.Core.DataManager.Instance.stageConfig!.stageDic.Values.ToArray();

        map.Load(stages, ui.Records);

        var nodes = Nodes(map);
        Assert.Equal((LevelButton.OpenNode, false, (string?)null), nodes[0]);
        // With no stage finished, only the first node is open; null stars mean that the star image
        // is hidden, not that it shows zero.
        Assert.All(nodes.Skip(1), n => Assert.Equal((LevelButton.LockedNode, true, (string?)null), n));
    }

    /// <summary>
    /// Zero stars still count as cleared: the row stars_0 is shown and the next stage opens,
    /// because finishing decides and not the rating.
    /// </summary>
    [Theory]
    [InlineData(0, "stars_0")]
    [InlineData(2, "stars_2")]
    [InlineData(3, "stars_3")]
    public void A_cleared_stage_shows_its_best_stars_and_opens_the_next(int stars, string row)
    {
        LevelMapView map = ui.Screen<LevelSelectVC>().MapView!;
        StageData.Template[] stages = Valkora.Core.DataManager.Instance.stageConfig!.stageDic.Values.ToArray();
        map.Load(stages, ui.Records);

        ui.Records.SetStageRecord(new StageRecord { stageID = stages[0].id, isFinished = true, topStarRating = stars });
        map.Load(stages, ui.Records);

        var nodes = Nodes(map);
        Assert.Equal((LevelButton.ClearedNode, false, row), nodes[0]);
        Assert.Equal((LevelButton.OpenNode, false, (string?)null), nodes[1]);
        // Clearing one stage opens only its direct successor, so the third node stays locked.
        Assert.Equal((LevelButton.LockedNode, true, (string?)null), nodes[2]);
    }
}
