/*
 * Checks how a stored preferences file is read: the wealth added up from a valid one, and the
 * problem reported for a broken one.
 */
using System.Text;

namespace Corvane.Probes.Tests;

public sealed class StoredStateTests
{
    private static StoredState Parse(string text) => StoredState.Parse(Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Wealth_counts_the_balance_the_owed_coins_the_upgrades_and_the_avatars_bought()
    {
        // Replace leaves the record alone when the text is not found; the wealth would then come
        // out at 1945, not 2095.
        string record = CorruptCase.Record().Replace("\"ownedAvatars\":[\"male_figure_1\"]", "\"ownedAvatars\":[\"male_figure_1\",\"male_figure_2\"]", StringComparison.Ordinal);
        var state = Parse(CorruptCase.Preferences(record, ints: ", \"PLAYERPREFS_UNPAIDCOINS\": 40"));

        Assert.True(state.Parses, state.Problem);
        // Power and health 5 cost 50 x (1 + 2 + 3 + 4) each; the second avatar costs 150.
        Assert.Equal((905, 40, 9, 905L + 40 + 1000 + 150), (state.Coins, state.Unpaid, state.Level, state.Wealth));
    }

    /// <summary>
    /// The third text is valid JSON outside; only the record inside its string is broken.
    /// </summary>
    [Theory]
    [InlineData("{\"int\": {\"coins\": 4")]
    [InlineData("\u0001\u0002")]
    [InlineData("{\"string\": {\"PLAYERPREFS_PLAYERDATA\": \"{{{\"}}")]
    public void A_file_that_does_not_read_is_reported_with_its_problem(string text)
    {
        var state = Parse(text);
        Assert.False(state.Parses);
        Assert.False(string.IsNullOrEmpty(state.Problem));
    }
}
