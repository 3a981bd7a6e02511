using System.Diagnostics;
using Corvane.App;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Bench;

/// <summary>
/// The bout's rope solved with other constraint pass counts than the game's 12: the same autoplayed bouts (the rope
/// feeds nothing back into the game, so every frame lines up) with each count, the rope's step, and how far its
/// particles end up from a rope solved with twice the game's passes, in world units (the rope's radius is 0.1).
/// </summary>
internal static class RopeIterationsBench
{
    private const int Bouts = 3;
    private static readonly int[] Candidates = [24, 12, 8, 6];

    public static void Run()
    {
        Console.WriteLine($"rope constraint passes per substep ({Bouts} autoplayed bouts, seed 7; the game uses 12, compared with {Candidates[0]})");
        List<float[]>? reference = null;
        Play(Candidates[0]); // warms the code up, so the first figures are not the compiler's
        foreach (int passes in Candidates)
        {
            var (frames, frameMicroseconds) = Play(passes);
            if (reference is null)
            {
                reference = frames;
                Console.WriteLine($"  {passes,2} passes: rope step {frameMicroseconds:F1} µs (the reference)");
                continue;
            }
            var whole = new Deviation();
            var cut = new Deviation();
            int compared = Math.Min(reference.Count, frames.Count);
            for (int f = 0; f < compared; f++)
            {
                var a = reference[f];
                var b = frames[f];
                if (a.Length != b.Length) continue;
                // Tears add particles: a longer frame is a cut rope falling free.
                var into = a.Length > WholeLength(reference, f) ? cut : whole;
                for (int i = 0; i + 2 < a.Length; i += 3)
                {
                    float dx = a[i] - b[i], dy = a[i + 1] - b[i + 1], dz = a[i + 2] - b[i + 2];
                    into.Add(Math.Sqrt(dx * dx + dy * dy + dz * dz));
                }
            }
            Console.WriteLine($"  {passes,2} passes: rope step {frameMicroseconds:F1} µs; particles off, whole rope: {whole}; cut and falling: {cut} (units; rope radius 0.1)");
        }
    }

    /// <summary>The particle count of the rope before its tears in the bout around frame <paramref name="f"/>.</summary>
    private static int WholeLength(List<float[]> frames, int f)
    {
        int length = frames[f].Length;
        for (int g = f; g >= 0 && frames[g].Length <= length; g--) length = Math.Min(length, frames[g].Length);
        return length;
    }

    private sealed class Deviation
    {
        private double worst, sum;
        private long count;

        public void Add(double d)
        {
            worst = Math.Max(worst, d);
            sum += d;
            count++;
        }

        public override string ToString() => $"mean {sum / Math.Max(1, count):F4}, max {worst:F4}";
    }

    private static (List<float[]> Frames, double FrameMicroseconds) Play(int passes)
    {
        var frames = new List<float[]>(8000);
        long ropeTicks = 0;
        int ropeFrames = 0;
        using var host = new HeadlessHost(seed: 7);
        Haptics.Install(host.Engine, new DesktopHaptics(host.Engine));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadNow(Consts.Scene_Boot);
        var bot = new GameObject("Autoplay").AddComponent(new AutoplayBot { bouts = Bouts, output = TextWriter.Null });
        bot.GameObject.DontDestroyOnLoad();
        while (!host.Engine.QuitRequested)
        {
            host.Step();
            var rope = GameManager.Instance?.ropeController?.rope;
            if (rope is null) continue;
            // The rope steps last among the late updates; stepped here instead, right after the frame, it can be timed.
            rope.Enabled = false;
            rope.Iterations = passes;
            long start = Stopwatch.GetTimestamp();
            rope.Simulate(host.Engine.Clock.DeltaTime);
            long ticks = Stopwatch.GetTimestamp() - start;
            if (rope.ParticleCount == 0) continue;
            var positions = new float[rope.ParticleCount * 3];
            for (int i = 0; i < rope.ParticleCount; i++)
            {
                var p = rope.ParticlePosition(i);
                positions[3 * i] = p.X; positions[3 * i + 1] = p.Y; positions[3 * i + 2] = p.Z;
            }
            frames.Add(positions);
            ropeTicks += ticks;
            ropeFrames++;
        }
        return (frames, Stats.TicksToMicroseconds(ropeTicks) / Math.Max(1, ropeFrames));
    }
}
