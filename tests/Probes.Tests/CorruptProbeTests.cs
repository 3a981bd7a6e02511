/*
 * Runs the corrupt-folder probe under xUnit. The class fixture makes the one slow run and keys its
 * results by case name, and each theory row then looks up its own result and asserts on it.
 */
using Xunit.Abstractions;

namespace Corvane.Probes.Tests;

/// <summary>The whole table of damaged data folders, run once, four at a time; one test row per case.</summary>
public sealed class CorruptProbeTests(CorruptProbeTests.Table table, ITestOutputHelper output) : IClassFixture<CorruptProbeTests.Table>
{
    public sealed class Table
    {
        /// <summary>
        /// ToDictionary throws on a repeated case name, which would fail the whole class.
        /// </summary>
        public Table() => Results = CorruptProbe.Run(TextWriter.Null).ToDictionary(r => r.Case.Name);

        public Dictionary<string, CorruptResult> Results { get; }
    }

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var c in CorruptCase.Table) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_plays_and_keeps_what_could_be_kept_saying_what_it_found(string name)
    {
        var result = table.Results[name];
        output.WriteLine(result.ToString());
        Assert.True(result.Passed, result.ToString());
    }
}
