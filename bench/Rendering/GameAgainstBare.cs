using System.Diagnostics;
using Emberfall.Engine;
using Emberfall.Engine.Raylib;

namespace Emberfall.Bench.Rendering;

/// <summary>
/// Times the game's whole frame against a bare raylib loop in the same window, taking turns in
/// short rounds (the machine is shared, so both sides see the same load), and reports each side's
/// mean and 99th-percentile frame time, their ratio and the bytes the game allocated per frame.
/// </summary>
static class GameAgainstBare
{
    const int Rounds = 20, FramesPerRound = 30, Warmup = 60;

    /// <summary>Frame times in milliseconds; CPU is the process's processor time per frame over all threads (the software rasteriser's too), which other load on the machine does not inflate.</summary>
    public readonly record struct Result(string Name, double GameMean, double GameP99, double BareMean, double BareP99, double GameCpu, double BareCpu, double BytesPerFrame, int GameDraws, int BareDraws)
    {
        public double Ratio => GameMean / BareMean;

        public override string ToString() =>
            $"  {Name,-20} game {GameMean,6:0.00} ms (p99 {GameP99,6:0.00})  bare {BareMean,6:0.00} ms (p99 {BareP99,6:0.00})  ratio {Ratio,4:0.00}  p99/mean {GameP99 / GameMean,4:0.00}  cpu {GameCpu,6:0.0} vs {BareCpu,6:0.0} ms ({GameCpu / BareCpu:0.00})  {BytesPerFrame,3:0} B/frame  draws {GameDraws} vs {BareDraws}";
    }

    /// <summary>Runs the game's frames and the bare loop's, interleaved; the scene is at the frame the bare loop was captured from.</summary>
    public static Result Run(string name, GameEngine engine, RaylibBackend backend, BareRaylibLoop bare)
    {
        for (int i = 0; i < Warmup; i++) { engine.RunFrame(1f / 60f); bare.Frame(); }
        var game = new double[Rounds * FramesPerRound];
        var plain = new double[Rounds * FramesPerRound];
        long allocated = 0;
        TimeSpan gameCpu = TimeSpan.Zero, bareCpu = TimeSpan.Zero;
        using Process self = Process.GetCurrentProcess();
        var watch = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            self.Refresh();
            TimeSpan cpu = self.TotalProcessorTime;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerRound; i++)
            {
                watch.Restart();
                engine.RunFrame(1f / 60f);
                game[r * FramesPerRound + i] = watch.Elapsed.TotalMilliseconds;
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            self.Refresh();
            gameCpu += self.TotalProcessorTime - cpu;
            cpu = self.TotalProcessorTime;
            for (int i = 0; i < FramesPerRound; i++)
            {
                watch.Restart();
                bare.Frame();
                plain[r * FramesPerRound + i] = watch.Elapsed.TotalMilliseconds;
            }
            self.Refresh();
            bareCpu += self.TotalProcessorTime - cpu;
        }
        return new Result(name, game.Average(), Percentile(game, 0.99), plain.Average(), Percentile(plain, 0.99),
            gameCpu.TotalMilliseconds / game.Length, bareCpu.TotalMilliseconds / plain.Length, allocated / (double)game.Length, backend.Stats.DrawCalls, bare.DrawCalls);
    }

    static double Percentile(double[] values, double p)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}
