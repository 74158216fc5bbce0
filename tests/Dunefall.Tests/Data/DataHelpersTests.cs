/*
 * Pins down how ArrayHelper changes arrays passed by reference. Adding to a null array creates it,
 * adding without a value makes the new element itself, and deleting closes the gap. An index
 * outside the array leaves it alone and logs one warning.
 */
using Dunefall.Data;
using Dunefall.Engine;

namespace Dunefall.Tests.Data;

public sealed class DataHelpersTests
{
    [Fact]
    public void Array_elements_are_appended_and_removed_in_order()
    {
        int[]? none = null;
        Assert.Equal(4, ArrayHelper.AddArrayElement(ref none, 4));
        Assert.Equal(new[] { 4 }, none);

        var list = new[] { "a", "b", "c" };
        string[]? grown = list;
        ArrayHelper.AddArrayElement(ref grown, "d");
        Assert.Equal(new[] { "a", "b", "c", "d" }, grown);

        var objects = Array.Empty<List<int>>();
        List<int>[]? objs = objects;
        var made = ArrayHelper.AddArrayElement(ref objs);
        // The returned element must be the very object stored in the array, so a caller can fill
        // it in after adding it.
        Assert.Same(made, Assert.Single(objs!));

        var arr = new[] { 1, 2, 3, 4 };
        ArrayHelper.DeleteArrayElement(ref arr, 1);
        Assert.Equal(new[] { 1, 3, 4 }, arr);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_bad_index_warns_and_changes_nothing(int index)
    {
        using var log = new CaptureLogSink();
        var arr = new[] { 1, 2, 3 };
        // Kept to show that the caller's variable still refers to the same array, not to an equal
        // copy.
        var before = arr;
        ArrayHelper.DeleteArrayElement(ref arr, index);
        Assert.Same(before, arr);
        Assert.Equal(new[] { 1, 2, 3 }, arr);
        Assert.Equal("invalid index in DeleteArrayElement: " + index, Assert.Single(log.Messages(LogLevel.Warning)));
    }
}
