using System.Globalization;
using Olvenmark.Utilities;

namespace Corvane.Game.Tests.Utilities;

public sealed class NumberTextTests
{
    [Fact]
    public void Every_small_number_reads_as_its_decimal_text_and_none_allocates_once_the_table_is_made()
    {
        NumberText.Of(1);
        var shown = new string[10_000];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < shown.Length; i++) shown[i] = NumberText.Of(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        for (int i = 0; i < shown.Length; i++) Assert.Equal(i.ToString(CultureInfo.InvariantCulture), shown[i]);
        Assert.Equal("10000", NumberText.Of(10_000));
        Assert.Equal("-1", NumberText.Of(-1));
    }
}
