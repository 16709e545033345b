using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Tables;

public class ProgressOrderTests
{
    // Expected sign of Compare(a, b): the book decides first, a larger level never outweighs a book.
    public static TheoryData<int, int, int, int, int> Pairs => new()
    {
        { 2, 1, 1, 15, 1 },
        { 1, 15, 2, 1, -1 },
        { 0, 12, 1, 1, -1 },
        { 3, 4, 3, 4, 0 },
        { 3, 5, 3, 4, 1 },
        { 3, 4, 3, 5, -1 },
        { 8, 13, 7, 12, 1 },
        { 0, 1, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Book_first_then_level(int bookA, int levelA, int bookB, int levelB, int sign)
    {
        Assert.Equal(sign, Math.Sign(ProgressOrder.Compare(bookA, levelA, bookB, levelB)));
        Assert.Equal(-sign, Math.Sign(ProgressOrder.Compare(bookB, levelB, bookA, levelA)));
    }
}
