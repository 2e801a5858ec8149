/*
 * Gives the content tests the raw text of a design table by name and a shared check that goods use
 * a listed type.
 */
using Valkora.Core;


namespace Valkora.Tests.Screens.Shop;

/// <summary>Reads the shipped design tables copied beside the test binaries.</summary>
internal static class ContentTables
{
    /// <summary>
    /// The name goes in without its extension; a missing file throws and fails the calling test.
    /// </summary>
    public static string Text(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Config", name + ".json"));

    public static bool Exists(string name) =>
        File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "Config", name + ".json"));

    /// <summary>Goods types that the grant knows.</summary>
    public static readonly HashSet<int> GoodsTypes =
    [
        1, 2, 3, 4, 5, 6, 7, 10, 11, 13, 21, 22, 23, 24, 25, 31, 32, 33, 34, 35, 36, 41, 42, 43, 44,
        100, 101, 102, 110, 111, 112, 120, 121, 122, 130, 131, 132, 140, 141, 142,
    ];

    /// <summary>
    /// Null fails but an empty list passes, and only the type is checked, not num.
    /// </summary>
    public static void AssertKnownGoods(IEnumerable<Goods>? goods, string where)
    {
        Assert.NotNull(goods);
        foreach (Goods g in goods)
        {
            Assert.True(GoodsTypes.Contains(g.type), $"{where}: unknown goods type {g.type}");
        }
    }
}
