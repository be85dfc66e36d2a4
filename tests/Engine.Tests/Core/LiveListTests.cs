/*
 * Holds LiveList against the behaviour of an ordinary List. The first test applies the same random
 * operations to both and compares order and membership along the way; the second removes an item
 * in the middle of an index loop.
 */
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Tests.Core;

public sealed class LiveListTests
{
    [Fact]
    public void AnyRunOfAddsRemovesAndSorts_ReadsLikeAListOfDistinctItems()
    {
        // A fixed seed repeats the same run, so a failure can be reproduced.
        var random = new Random(5);
        var items = Enumerable.Range(0, 40).Select(i => new Item(i)).ToArray();
        var live = new LiveList<Item>();
        var reference = new List<Item>();
        for (int step = 0; step < 3000; step++)
        {
            Item item = items[random.Next(items.Length)];
            switch (random.Next(7))
            {
                case < 3:
                    // LiveList ignores an item it already holds; the plain list needs the check
                    // below to do the same.
                    live.Add(item);
                    if (!reference.Contains(item))
                    {
                        reference.Add(item);
                    }
                    break;
                case < 6:
                    // The results must agree too: false when the item is not in the list.
                    Assert.Equal(reference.Remove(item), live.Remove(item));
                    break;
                default:
                    // Forty keys modulo 5 leave eight items to each sort key, so ties are common
                    // and an unstable sort would show up as a different order.
                    live.SortBy(i => i.Key % 5);
                    reference = reference.OrderBy(i => i.Key % 5).ToList(); // OrderBy is stable too
                    break;
            }
            if (step % 7 == 0)
            {
                Assert.Equal(reference, live);
                Assert.All(items, i => Assert.Equal(reference.Contains(i), live.Contains(i)));
            }
        }
        // The last step, 2999, is not a multiple of 7, so the end state needs its own check.
        Assert.Equal(reference, live);
    }

    [Fact]
    public void AnItemRemovedDuringAnIndexLoop_LetsTheNextSlipIntoItsPlace()
    {
        var items = Enumerable.Range(0, 5).Select(i => new Item(i)).ToArray();
        var live = new LiveList<Item>();
        foreach (Item item in items)
        {
            live.Add(item);
        }
        var seen = new List<int>();
        // Count is read afresh on each pass, because the removal shrinks it from 5 to 4.
        for (int i = 0; i < live.Count; i++)
        {
            seen.Add(live[i].Key);
            if (live[i].Key == 1)
            {
                live.Remove(live[i]);
            }
        }
        // As with a List: item 2 moved into the removed slot, so the loop went on past it.
        Assert.Equal(new[] { 0, 1, 3, 4 }, seen);
    }

    private sealed record Item(int Key);
}
