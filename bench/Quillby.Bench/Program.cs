using BenchmarkDotNet.Running;

namespace Quillby.Bench;

public static class Program
{
    /// <summary>"physics", "flight" or "report" run the plain timed runs; "fingerprint" prints exact flight states; "soak" runs the long session; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && MeasuredRuns.Handles(args[0])) return MeasuredRuns.Run(args);
        if (args.Length > 0 && Fingerprint.Handles(args[0])) return Fingerprint.Run(args);
        if (args.Length > 0 && WingLoop.Handles(args[0])) return WingLoop.Run(args);
        if (args.Length > 0 && HangarBuild.Handles(args[0])) return HangarBuild.Run(args);
        if (args.Length > 0 && Soak.Handles(args[0])) return Soak.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
