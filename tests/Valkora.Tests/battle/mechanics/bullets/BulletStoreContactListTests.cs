using Valkora.Battle.Mechanics;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>
/// What a slot is inside, against a plain list: an added target goes to the end (once, and at most 16), a removed one
/// gives its place to the last. The order is the order exits are heard in when a bullet leaves several at once.
/// </summary>
public sealed class BulletStoreContactListTests
{
    private const int Room = 16;

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 6)]
    [InlineData(3, 20)]
    public void A_slots_contacts_follow_a_list_that_appends_and_swap_removes(int seed, int serials)
    {
        var rng = new Random(seed);
        var store = new BulletStore(16);
        // Two neighbours share the list blocks, so a fault that writes the wrong block shows on the other slot.
        var model = new[] { new List<int>(), new List<int>() };
        int[] slots = [3, 4];
        var got = new int[Room + 1];
        for (int step = 0; step < 4000; step++)
        {
            int w = rng.Next(2), s = slots[w];
            var list = model[w];
            int serial = rng.Next(1, serials + 1);
            // More adds than removes early on, so lists grow past the slot's own room and shrink back.
            if (rng.Next(100) < (step % 400 < 200 ? 70 : 30))
            {
                store.AddContact(s, serial, 7);
                if (!list.Contains(serial) && list.Count < Room) list.Add(serial);
            }
            else
            {
                store.RemoveContact(s, serial);
                int at = list.IndexOf(serial);
                if (at >= 0)
                {
                    list[at] = list[^1];
                    list.RemoveAt(list.Count - 1);
                }
            }
            for (int k = 0; k < 2; k++)
            {
                int n = store.ContactsOf(slots[k], got);
                Assert.Equal(model[k], got[..n]);
                var same = model[k].OrderByDescending(x => x).ToArray();
                Assert.True(store.HasExactly(slots[k], same), $"step {step}: slot {slots[k]} holds exactly [{string.Join(", ", same)}]");
                if (model[k].Count > 0)
                {
                    Assert.False(store.HasExactly(slots[k], same.AsSpan(1)), $"step {step}: one fewer");
                    Assert.False(store.HasExactly(slots[k], [.. same.Skip(1), serials + 1]), $"step {step}: one other");
                }
            }
        }
        Assert.Equal(model[0].Count + model[1].Count, store.contactTotal);
    }
}
