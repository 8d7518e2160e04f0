using BenchmarkDotNet.Running;

namespace Quillby.Bench;

public static class Program
{
    /// <summary>"physics", "flight" or "report" run the plain timed runs; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && MeasuredRuns.Handles(args[0])) return MeasuredRuns.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
