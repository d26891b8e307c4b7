/*
 * Checks that TextBuffer builds text through chained appends, can be cleared and reused, and
 * truncates at its capacity.
 */
using Ironyard.Desktop.UI;

namespace Ironyard.Desktop.Tests.UI;

public class TextBufferTests
{
    [Fact]
    public void Builds_a_line_of_words_and_numbers_in_place()
    {
        var line = new TextBuffer(64);

        // Rounding takes 59.94 to 60 and 17.26 to 17.3, and NaN comes out as a single dash.
        line.Clear().Append("FPS ").Append(59.94f, 0).Append(" p99 ").Append(17.26f, 1).Append(" ms ").Append(-3).Append('x').Append(float.NaN, 2);

        Assert.Equal("FPS 60 p99 17.3 ms -3x-", line.ToString());
        Assert.Equal("ok", line.Clear().Append("ok").ToString());
    }

    [Fact]
    public void A_line_longer_than_the_buffer_is_cut_off_not_thrown()
    {
        var line = new TextBuffer(16);

        // Ten digits leave room for six letters, so the second append is cut midway and the later
        // ones add nothing.
        line.Append("0123456789").Append("abcdefghij").Append(123456).Append('!');

        Assert.Equal("0123456789abcdef", line.ToString());
    }
}
