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
