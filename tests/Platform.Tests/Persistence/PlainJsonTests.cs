using System.Text.Json;
using Corvane.Platform.Persistence;

namespace Corvane.Platform.Tests.Persistence;

public class PlainJsonTests
{
    public enum Mood { Calm = 0, Angry = 2 }

    public sealed class Inner
    {
        public int x = 7;
        public string name = "in";
    }

    public sealed class Sample
    {
        public int count = 1;
        public float scale = 0.5f;
        public string label = "none";
        public bool on;
        public List<string> tags = new();
        public Inner inner = new();
        public Mood mood = Mood.Calm;
    }

    public class MixedBase
    {
        public int root;
    }

    public sealed class Mixed : MixedBase
    {
        public int b = 2;
        public string Alpha { get; set; } = "a";
        public int a = 1;
        public int Computed => a + b;
    }

    private const string SampleDefaults =
        "{\"count\":1,\"scale\":0.5,\"label\":\"none\",\"on\":false,\"tags\":[],\"inner\":{\"x\":7,\"name\":\"in\"},\"mood\":0}";

    [Fact]
    public void Serialize_is_compact_with_members_in_declaration_order()
    {
        Assert.Equal(SampleDefaults, PlainJson.Serialize(new Sample()));
        // Base members first; fields and auto-properties interleaved as written; computed properties after the fields.
        Assert.Equal("{\"root\":0,\"b\":2,\"Alpha\":\"a\",\"a\":1,\"Computed\":3}", PlainJson.Serialize(new Mixed()));
    }

    public sealed class Flat
    {
        public int whole;
        public long wide;
        public float part;
        public double fine;
        public bool on;
        public string? text = "";
        public List<string>? names = new();
        public string Label { get; set; } = "";
    }

    public static TheoryData<Flat> FlatRecords => new()
    {
        new Flat(),
        new Flat { whole = int.MinValue, wide = long.MaxValue, part = 0.1f, fine = 1.0 / 3, on = true, text = "héllo \"quoted\" back\\slash", names = ["b", "a", "b"], Label = "<tag>&'" },
        new Flat { part = float.MaxValue, fine = -1e-300, text = "tab\t line\n \u0001 ünïcode 😀", names = ["", "ä\"ö"] },
        new Flat { part = -0f, text = null, names = null, Label = "\u2028\u00a0" },
        new Flat { part = 1e-7f, names = ["x", null!, "y"] },
    };

    [Theory]
    [MemberData(nameof(FlatRecords))]
    public void A_record_written_member_by_member_reads_exactly_as_the_serializer_writes_it(Flat record)
    {
        Assert.Equal(JsonSerializer.Serialize(record, PlainJson.options), PlainJson.Serialize(record));
        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(record, PlainJson.options), PlainJson.SerializeToUtf8(record).ToArray());
    }

    [Fact]
    public void A_flat_record_saved_again_and_again_allocates_nothing_once_warm()
    {
        var record = new Flat { text = "male_figure_1", names = ["a", "b"], Label = "x" };
        for (int i = 0; i < 10; i++) PlainJson.SerializeToUtf8(record);
        int written = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            record.whole = i * 7919;
            record.part = i * 0.37f;
            written += PlainJson.SerializeToUtf8(record).Length;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(written > 0);
    }

    [Fact]
    public void Round_trip_keeps_every_value()
    {
        var original = new Sample
        {
            count = -42, scale = 0.1f, label = "héllo \"quoted\"", on = true,
            tags = ["b", "a", "b"], inner = new Inner { x = 3, name = "" }, mood = Mood.Angry,
        };
        var text = PlainJson.Serialize(original);
        var back = PlainJson.Deserialize<Sample>(text)!;

        Assert.Equal(text, PlainJson.Serialize(back));
        Assert.Equal(original.tags, back.tags);
        Assert.Equal(0.1f, back.scale);
        Assert.Contains("\"mood\":2", text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"count\":")]
    [InlineData("{\"count\":\"3\"}")]
    [InlineData("{\"count\":1.5}")]
    [InlineData("{\"mood\":\"Angry\"}")]
    [InlineData("{\"tags\":\"a\"}")]
    public void Deserialize_throws_on_text_that_is_not_the_record(string json)
    {
        Assert.ThrowsAny<JsonException>(() => PlainJson.Deserialize<Sample>(json));
    }

    [Fact]
    public void Keys_match_case_sensitively()
    {
        var read = PlainJson.Deserialize<Sample>("{\"Count\":5,\"count\":6}")!;
        Assert.Equal(6, read.count);
        Assert.Equal(1, PlainJson.Deserialize<Sample>("{\"COUNT\":5}")!.count);
    }

    public static TheoryData<string, string, string[]> LenientCases => new()
    {
        { SampleDefaults.Replace("\"count\":1", "\"count\":9"), SampleDefaults.Replace("\"count\":1", "\"count\":9"), [] },
        {
            "{\"count\":9,\"label\":\"kept\"}",
            SampleDefaults.Replace("\"count\":1", "\"count\":9").Replace("none", "kept"),
            ["scale", "on", "tags", "inner", "mood"]
        },
        {
            "{\"count\":\"9\",\"scale\":2,\"label\":5,\"on\":true,\"tags\":[\"t\"],\"inner\":{\"x\":1,\"name\":\"n\"},\"mood\":2}",
            "{\"count\":1,\"scale\":2,\"label\":\"none\",\"on\":true,\"tags\":[\"t\"],\"inner\":{\"x\":1,\"name\":\"n\"},\"mood\":2}",
            ["count", "label"]
        },
        {
            "{\"count\":3,\"scale\":0.5,\"label\":null,\"on\":false,\"tags\":null,\"inner\":{\"x\":\"bad\",\"name\":\"n\"},\"mood\":\"Angry\"}",
            "{\"count\":3,\"scale\":0.5,\"label\":\"none\",\"on\":false,\"tags\":[],\"inner\":{\"x\":7,\"name\":\"n\"},\"mood\":0}",
            ["label", "tags", "inner.x", "mood"]
        },
        {
            "{\"count\":5,\"scale\":2,\"lab",
            SampleDefaults.Replace("\"count\":1", "\"count\":5").Replace("\"scale\":0.5", "\"scale\":2"),
            [PlainJson.BrokenTextProblem, "label", "on", "tags", "inner", "mood"]
        },
        {
            SampleDefaults.Replace("\"count\":1", "\"count\":5") + "trailing",
            SampleDefaults.Replace("\"count\":1", "\"count\":5"),
            [PlainJson.BrokenTextProblem]
        },
        {
            SampleDefaults.Replace("\"tags\":[]", "\"tags\":[\"a\",5,null,[\"x\"],\"b\"]"),
            SampleDefaults.Replace("\"tags\":[]", "\"tags\":[\"a\",\"b\"]"),
            ["tags"]
        },
        { "garbage", SampleDefaults, [PlainJson.BrokenTextProblem, "count", "scale", "label", "on", "tags", "inner", "mood"] },
        { "", SampleDefaults, [PlainJson.BrokenTextProblem, "count", "scale", "label", "on", "tags", "inner", "mood"] },
        { "[1,2]", SampleDefaults, [PlainJson.BrokenTextProblem, "count", "scale", "label", "on", "tags", "inner", "mood"] },
    };

    [Theory]
    [MemberData(nameof(LenientCases))]
    public void Lenient_read_keeps_what_reads_and_names_what_it_filled_in(string json, string expected, string[] expectedProblems)
    {
        bool whole = PlainJson.TryDeserializeLenient(json, new Sample(), out var result, out var problems);

        Assert.Equal(expected, PlainJson.Serialize(result));
        Assert.Equal(expectedProblems, problems);
        Assert.Equal(expectedProblems.Length == 0, whole);
    }

    [Fact]
    public void Lenient_read_is_for_records_only()
    {
        Assert.Throws<ArgumentException>(() => PlainJson.TryDeserializeLenient<List<string>>("[\"a\"]", [], out _, out _));
    }

    [Fact]
    public void Lenient_read_never_shares_or_changes_the_defaults()
    {
        var defaults = new Sample { tags = ["d"] };

        PlainJson.TryDeserializeLenient("{\"count\":2}", defaults, out var result, out _);
        result.tags.Add("more");
        result.inner.x = 100;

        Assert.Equal(["d"], defaults.tags);
        Assert.Equal(7, defaults.inner.x);
        Assert.Equal(1, defaults.count);
    }
}
