using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public sealed class BlobShadowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly BlobShadow shadow;

    public BlobShadowTests()
    {
        host.Engine.Scenes.CreateScene("Test");
        shadow = new GameObject("Figure").AddComponent<BlobShadow>();
        shadow.Radius = 0.3f;
        shadow.CasterHeight = 1f;
        shadow.Opacity = 0.4f;
        shadow.FadeHeight = 4f;
    }

    public void Dispose() => host.Dispose();

    // Light from (x, y, z); feet at height 0; expected centre x, radius along the light, radius across.
    [Theory]
    [InlineData(0f, -1f, 0f, 0f, 0.3f, 0.3f)]          // sun overhead: a round spot under the feet
    [InlineData(1f, -1f, 0f, 0.45f, 0.75f, 0.3f)]      // 45°: leans half a caster's cast share away from the sun
    [InlineData(1f, -0.1f, 0f, 0.54f, 0.84f, 0.3f)]    // low sun: the lean stops growing
    public void Shadow_leans_away_from_the_light_and_stretches_with_its_slope(float lx, float ly, float lz, float centreX, float alongRadius, float acrossRadius)
    {
        shadow.Footprint(Vector3.Normalize(new Vector3(lx, ly, lz)), out var centre, out var along, out var across);

        Assert.Equal(centreX, centre.X, 3);
        Assert.Equal(0f, centre.Z, 3);
        Assert.Equal(alongRadius, along.Length(), 3);
        Assert.Equal(acrossRadius, across.Length(), 3);
        Assert.Equal(0f, Vector3.Dot(along, across), 4);
        if (lx != 0) Assert.True(along.X != 0 && along.Z == 0, "the long axis follows the light");
    }

    [Fact]
    public void A_lifted_figure_casts_further_and_loses_its_contact_spot_before_its_shadow()
    {
        var light = Vector3.Normalize(new Vector3(1, -1, 0));
        shadow.Footprint(light, out var grounded, out _, out _);
        float groundedContact = shadow.ContactSpotOpacity;

        shadow.Transform.Position = new Vector3(0, 0.8f, 0);
        shadow.Footprint(light, out var lifted, out _, out _);

        Assert.Equal(0.32f, groundedContact, 3);
        Assert.Equal(grounded.X + 0.8f, lifted.X, 3);
        Assert.Equal(0f, shadow.ContactSpotOpacity, 3);
        Assert.True(shadow.EffectiveOpacity > 0.25f);
    }

    [Fact]
    public void Without_a_caster_height_the_ellipse_follows_the_heading_and_has_no_contact_spot()
    {
        shadow.CasterHeight = 0;
        shadow.Stretch = 2f;
        shadow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        shadow.Footprint(Vector3.Normalize(new Vector3(1, -1, 0)), out var centre, out var along, out _);

        Assert.Equal(Vector3.Zero, centre);
        Assert.Equal(0.6f, along.Length(), 3);
        Assert.Equal(1f, MathF.Abs(Vector3.Normalize(along).X), 3);
        Assert.Equal(0f, shadow.ContactSpotOpacity);
    }
}
