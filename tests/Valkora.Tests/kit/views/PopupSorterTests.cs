/*
 * Checks the order that PopupSorter gives the children of a container, and the records it keeps
 * about them. Registering moves an item into the container under a layer and an order; the drawn
 * order is settled when Sort runs. The first test replays small scripts of such calls and compares
 * the children's names, lowest first. The second reads the counts and indexes between calls to see
 * when an item joins a layer and when it leaves the sorter.
 */
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.Tests.Kit.Views;

public sealed class PopupSorterTests
{
    private static string[] Children(RectTransform container)
    {
        var names = new string[container.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = container.GetChild(i).Name;
        return names;
    }

    /// <summary>
    /// Each step: "reg NAME LAYER ORDER", "order NAME ORDER", "index NAME I", "unreg NAME", "kill NAME",
    /// "plain NAME" (an unregistered child) or "sort"; then the container's children, lowest first.
    /// </summary>
    [Theory]
    [InlineData("reg A 100 5;reg W 200 0;reg B 100 5;sort", "A,B,W")]
    [InlineData("reg A 100 5;reg W 200 0;reg B 100 5;sort;order A 6;sort", "B,A,W")]
    [InlineData("reg A 100 0;reg B 100 0;index B 0;sort", "B,A")]
    [InlineData("plain U1;plain U2;reg R 100 0;sort", "U1,U2,R")]
    [InlineData("reg R 100 0;plain U1;plain U2;sort", "U1,U2,R")]
    [InlineData("reg M 600 0;reg L 500 0;reg D 100 3;reg W 200 -4;sort", "D,W,L,M")]
    [InlineData("reg A 100 0;reg B 100 0;reg C 200 0;reg A 200 0;sort", "B,C,A")]
    [InlineData("reg A 100 0;reg B 100 0;reg C 100 0;kill B;sort", "A,C")]
    [InlineData("plain U;reg A 100 0;reg B 100 0;unreg A;sort", "U,A,B")]
    [InlineData("reg A 100 2;reg B 100 1;reg C 100 0;sort;order A 0;order B 0;sort", "C,B,A")]
    public void Sort_orders_the_container_by_layer_then_order_then_natural_index(string steps, string expected)
    {
        // Layer comes before order: D with order 3 in layer 100 lies below W with order -4 in
        // layer 200. Unregistered children lie below registered ones, even if they were added
        // later. Sort also renumbers ties: in the last script C,B,A stays as it was once the three
        // orders are equal, although A was registered first.
        using var host = HeadlessHost.Create();
        var container = (RectTransform)GameObject.CreateUI("Container").Transform;
        var elsewhere = GameObject.CreateUI("Elsewhere").Transform;
        var sorter = new PopupSorter(container);
        var made = new Dictionary<string, RectTransform>();
        // Makes the object on first use and hands back the same one afterwards, so a later step
        // acts on the item an earlier one registered. It starts under another parent, so that only
        // the sorter can bring it into the container.
        RectTransform Get(string name) => made.TryGetValue(name, out var t) ? t : made[name] = (RectTransform)GameObject.CreateUI(name, elsewhere).Transform;

        foreach (var step in steps.Split(';'))
        {
            var w = step.Split(' ');
            switch (w[0])
            {
                case "reg": sorter.RegisterChild(Get(w[1]), int.Parse(w[2]), int.Parse(w[3])); break;
                case "order": sorter.SetSortingOrder(Get(w[1]), int.Parse(w[2])); break;
                case "index": sorter.SetLayerNaturalIndex(Get(w[1]), int.Parse(w[2])); break;
                case "unreg": sorter.UnregisterChild(Get(w[1])); break;
                // Destroys the object without telling the sorter, so the next Sort meets an entry
                // whose object is gone and must drop it.
                case "kill": EngineObject.DestroyImmediate(Get(w[1]).GameObject); break;
                // Put straight into the container and not kept in the dictionary, so a later step
                // with the same name would make a second object.
                case "plain": GameObject.CreateUI(w[1], container); break;
                case "sort": sorter.Sort(); break;
            }
        }

        Assert.Equal(expected.Split(','), Children(container));
    }

    [Fact]
    public void Re_registering_moves_an_item_to_the_end_of_its_new_layer_and_restore_returns_it_to_its_first_parent()
    {
        using var host = HeadlessHost.Create();
        var container = (RectTransform)GameObject.CreateUI("Container").Transform;
        var home = GameObject.CreateUI("Home").Transform;
        var a = (RectTransform)GameObject.CreateUI("A", home).Transform;
        var b = (RectTransform)GameObject.CreateUI("B").Transform;
        var sorter = new PopupSorter(container);

        sorter.RegisterChild(a, PopupSortingLayer.Dialog);
        sorter.RegisterChild(b, PopupSortingLayer.Widget);
        // The item leaves its old layer and joins the end of the new one, behind b: the counts
        // become 0 and 2 and its index 1.
        sorter.RegisterChild(a, PopupSortingLayer.Widget, 0);
        Assert.Equal(0, sorter.GetChildCount(PopupSortingLayer.Dialog));
        Assert.Equal(2, sorter.GetChildCount(PopupSortingLayer.Widget));
        Assert.Equal(1, sorter.LayerNaturalIndexOf(a));
        // A layer that was never used counts as empty and does not throw.
        Assert.Equal(0, sorter.GetChildCount(12345));
        Assert.Same(container, a.Parent);

        // The parent it returns to is the one before the first registration, as the second took
        // place when it was already in the container. Its entry stays for now, so the index is
        // still 1.
        sorter.RestoreChild(a);
        Assert.Same(home, a.Parent);
        Assert.Equal(1, sorter.LayerNaturalIndexOf(a));
        // Moved out of the container, it leaves the sorter at the next sort.
        sorter.Sort();
        Assert.Equal(-1, sorter.LayerNaturalIndexOf(a));
        Assert.Equal(0, sorter.LayerNaturalIndexOf(b));
    }
}
