/*
 * Checks the difficulty table on inline JSON: rows are keyed by id, a miss gives null, and a
 * second load starts from an empty table.
 */
using Valkora.Battle.World;

namespace Valkora.Tests.Battle.World;

public class DifficultyLevelsTableTests
{
    [Fact]
    public void Rows_are_found_by_id_and_a_miss_answers_nothing()
    {
        var table = new DifficultyLevels_Table();

        table.FromJson("""{"array": [{"id": 1, "name": "difficulty_normal", "hp": 1}, {"id": 2, "hp": 1.8, "Reward": 1.5, "unlock": 1}]}""");

        Assert.Equal([1, 2], table.Dic.Keys);
        Assert.Equal(1.5f, table.Get(2)!.Reward);
        // A number left out of the JSON reads as 0, not as a neutral 1.
        Assert.Equal(0f, table.Get(2)!.rate);
        Assert.Null(table.Get(3));
    }

    [Fact]
    public void Loading_again_replaces_the_rows_and_a_repeated_id_is_refused()
    {
        var table = new DifficultyLevels_Table();
        table.FromJson("""{"array": [{"id": 1}, {"id": 2}]}""");

        table.FromJson("""{"array": [{"id": 5}]}""");

        Assert.Equal([5], table.Dic.Keys);
        // Ids need to be unique only within one load, and a clash surfaces as an
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => table.FromJson("""{"array": [{"id": 3}, {"id": 3}]}"""));
    }
}
