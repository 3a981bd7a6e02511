using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Hosting;

public sealed class CodeWarmupTests
{
    [Fact]
    public void Compiling_ahead_runs_no_code_of_the_compiled_types()
    {
        int compiled = CodeWarmup.Compile([typeof(Touchy).Assembly]);

        Assert.True(compiled > 0);
        // Read from outside Touchy: touching it would run its static constructor.
        Assert.False(Marks.Initialised);
        Assert.False(Marks.Ran);
    }

    [Fact]
    public void The_worker_thread_ends_by_itself_and_never_holds_the_process()
    {
        var thread = CodeWarmup.Start(typeof(CodeWarmup).Assembly);

        Assert.True(thread.IsBackground);
        Assert.True(thread.Join(TimeSpan.FromMinutes(2)));
    }

    [Fact]
    public void Workers_sharing_the_types_compile_them_all_and_end_by_themselves()
    {
        var assembly = typeof(CodeWarmup).Assembly;
        var workers = CodeWarmup.Start(3, assembly);

        Assert.Equal(3, workers.Threads.Length);
        Assert.All(workers.Threads, t => Assert.True(t.IsBackground));
        Assert.All(workers.Threads, t => Assert.True(t.Join(TimeSpan.FromMinutes(2))));
        // Each type went to exactly one worker: none skipped, none twice.
        Assert.Equal(CodeWarmup.Compile([assembly]), workers.Compiled);
    }

    private static class Marks
    {
        public static bool Initialised, Ran;
    }

    private static class Touchy
    {
        private static readonly int Value = Mark();

        private static int Mark()
        {
            Marks.Initialised = true;
            return 1;
        }

        public static int Body()
        {
            Marks.Ran = true;
            return Value;
        }
    }
}
