using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Utilities;

public sealed class RenderTextureToPNGTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose()
    {
        RenderTexture.Active = null;
        host.Dispose();
    }

    private string DataDirectory => host.Engine.Application.DataDirectory;

    private RenderTextureToPNG CreateExporter(string prefix, bool timeStamp)
    {
        RenderTextureToPNG exporter = null!;
        host.Build(_ =>
        {
            exporter = new GameObject("Export").AddComponent<RenderTextureToPNG>();
            exporter.renderTexture = new RenderTexture(4, 2);
            exporter.namePrefix = prefix;
            exporter.timeStamp = timeStamp;
        });
        return exporter;
    }

    private string[] Pngs() => Directory.GetFiles(DataDirectory, "*.png", SearchOption.AllDirectories);

    [Fact]
    public void Without_a_time_stamp_the_file_is_the_prefix_and_each_export_replaces_it()
    {
        var exporter = CreateExporter("shot", timeStamp: false);
        var screen = new RenderTexture(1, 1);
        RenderTexture.Active = screen;

        exporter.renderTexture.ColorBuffer.Fill(Color.Red);
        exporter.ExportPNG();
        exporter.renderTexture.ColorBuffer.Fill(Color.Blue);
        exporter.ExportPNG();

        string path = Path.Combine(DataDirectory, "shot.png");
        Assert.Equal([path], Pngs());
        var written = ImageCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((4, 2), (written.Width, written.Height));
        Assert.Equal(exporter.renderTexture.ColorBuffer.Pixels, written.Pixels);
        Assert.Same(screen, RenderTexture.Active);
    }

    [Fact]
    public void With_a_time_stamp_the_utc_time_follows_the_prefix()
    {
        var exporter = CreateExporter("shot", timeStamp: true);

        exporter.ExportPNG();

        var name = Path.GetFileName(Assert.Single(Pngs()));
        Assert.Matches(@"^shot_\d{4}-\d{2}-\d{2}-\d{2}-\d{2}-\d{2}-\d{3}\.png$", name);
    }

    [Theory]
    [InlineData("../escape", "__escape.png")]
    [InlineData("..", "_.png")]
    [InlineData("a/b\\c", "a_b_c.png")]
    [InlineData("/etc/passwd", "_etc_passwd.png")]
    [InlineData("....//x", "____x.png")]
    [InlineData("", ".png")]
    public void A_prefix_never_leads_out_of_the_data_directory(string prefix, string expectedName)
    {
        var exporter = CreateExporter(prefix, timeStamp: false);

        exporter.ExportPNG();

        Assert.Equal([Path.Combine(DataDirectory, expectedName)], Pngs());
    }
}
