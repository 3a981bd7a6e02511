using Corvane.Platform.Audio;

namespace Corvane.Platform.Tests.Audio;

public sealed class EnvelopeTests
{
    private static readonly Envelope Adsr = new(0.1f, 0.2f, 0.5f, 0.2f);

    [Theory]
    [InlineData(-0.01f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.625f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.9f, 0.125f)]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    public void Attack_decay_sustain_and_release_shape_a_one_second_tone(float t, float level) =>
        Assert.Equal(level, Adsr.LevelAt(t, 1f), 3);

    [Fact]
    public void A_short_tone_is_cut_into_by_its_release()
    {
        // 0.15 s: the release starts before the decay is done, and the level still reaches zero at the end.
        Assert.True(Adsr.LevelAt(0.1f, 0.15f) < 0.1f);
        Assert.Equal(0f, Adsr.LevelAt(0.1499f, 0.15f), 3);
    }
}
