using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Tests.Physics;

public class PairKeySortTests
{
    [Theory]
    [InlineData(5, 10)]       // short lists take the comparison sort
    [InlineData(3000, 2200)]  // ids within two bytes, as in a busy level
    [InlineData(500, 70000)]  // ids beyond two bytes
    [InlineData(200, 1)]      // every key alike but one id
    public void OrdersKeysLikeAComparisonSortAndCarriesTheirSlots(int count, int maxId)
    {
        var random = new Random(count);
        var sorter = new PairKeySort();
        // The same sorter three times: the same input again (as from a resting pile), then a new one.
        var keys = new ulong[count + 7];
        var slots = new int[count + 7];
        ulong[] first = [];
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < count; i++)
            {
                uint a = (uint)random.Next(maxId + 1), b = (uint)random.Next(maxId + 1);
                keys[i] = round == 1 ? first[i] : ((ulong)Math.Min(a, b) << 32) | Math.Max(a, b);
                slots[i] = i;
            }
            if (round == 0) first = (ulong[])keys.Clone();
            ulong[] original = (ulong[])keys.Clone();
            ulong[] expected = original[..count];
            Array.Sort(expected);

            sorter.Sort(keys, slots, count);

            Assert.Equal(expected, keys[..count]);
            for (int i = 0; i < count; i++) Assert.Equal(original[slots[i]], keys[i]);
        }
    }
}
