/*
 * Instantiates the pause menu from its prefab under a headless host and drives it through Show,
 * the toggle handlers and UI_Close. Each test hands Show a set of delegates: getters supply the
 * switch states and skills, while setters and setPause record what the menu calls. The constructor
 * loads the data tables before it creates the menu, and each case starts with an empty list of
 * pauses.
 */
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.Tests.Core;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The pause menu from its shipped template: the pause while open, the switches and the chosen skills.</summary>
public sealed class BattleMenuTests : IDisposable
{
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly BattleMenuVC menu;
    private readonly List<bool> pauses = new();

    public BattleMenuTests()
    {
        // The static instance outlives a test, so it is replaced and loaded before the menu is
        // instantiated.
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        GameObject go = EngineObject.Instantiate(ResourceManager.LoadPrefab("Prefabs/UI/BattleMenuView")!);
        go.SetActive(true);
        menu = go.GetComponent<BattleMenuVC>()!;
    }

    public void Dispose()
    {
        host.Dispose();
        state.Dispose();
    }

    [Fact]
    public void Showing_pauses_closing_resumes_and_a_switch_flips_and_stores_while_one_without_a_setter_only_flips()
    {
        bool music = true;
        var stored = new List<bool>();
        menu.Show(new BattleMenuProperties
        {
            getMusic = () => music,
            setMusic = v =>
            {
                // Writing the captured variable keeps getMusic in step with the switch, while the
                // list counts the calls.
                music = v;
                stored.Add(v);
            },
            getShake = static () => false,
            setPause = pauses.Add,
        });
        Assert.Equal([true], pauses);
        Assert.True(menu.musicT!.CurState);
        Assert.False(menu.shakeT!.CurState);

        menu.OnMusicToggleClick();
        Assert.False(music);
        Assert.False(menu.musicT.CurState);
        // No setShake was given, so the click may change only the switch, and the stored list
        // keeps its single music entry.
        menu.OnShakeToggleClick();
        Assert.True(menu.shakeT.CurState);
        Assert.Equal([false], stored);

        menu.UI_Close();
        Assert.Equal([true, false], pauses);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_list_holds_the_chosen_skills_in_order(int chosen)
    {
        // With 0 chosen the getter returns an empty array, not null, and the list must then hold
        // no items.
        BattleSkillDef[] skills = Enumerable.Range(1, chosen).Select(i => new BattleSkillDef { id = i, name = "skill_" + i }).ToArray();
        menu.Show(new BattleMenuProperties { getReward = () => skills, setPause = pauses.Add });

        Assert.Equal(chosen, menu.rewardListView!.ItemCount);
        for (int i = 0; i < chosen; i++) Assert.Same(skills[i], menu.rewardListView.DataCollection[i].CustomObject);
    }

    [Fact]
    public void No_part_of_the_menu_lies_over_another()
    {
        menu.Show(new BattleMenuProperties { getMusic = static () => true, getShake = static () => false });
        // A frame runs before the rectangles are read, so that pending layout work can settle.
        host.RunFrames(1);
        Transform box = menu.Transform.Find("Box")!;
        var parts = new List<(string Name, Rect At)>();
        for (int i = 0; i < box.ChildCount; i++)
        {
            // Inactive children are left out, since they cover nothing on the screen.
            if (box.GetChild(i) is RectTransform { GameObject.ActiveSelf: true } part) parts.Add((part.GameObject.Name, part.WorldRect));
        }

        var overlaps = new List<string>();
        for (int a = 0; a < parts.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no part with itself.
            for (int b = a + 1; b < parts.Count; b++)
            {
                Rect p = parts[a].At, q = parts[b].At;
                if (p.X < q.X + q.Width && q.X < p.X + p.Width && p.Y < q.Y + q.Height && q.Y < p.Y + p.Height) overlaps.Add(parts[a].Name + " / " + parts[b].Name);
            }
        }

        // Without this check an empty parts list would let the overlap assertion pass.
        Assert.Contains(parts, p => p.Name == "Skills");
        Assert.Empty(overlaps);
    }
}
