using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Quillby.Bench;

public static class Program
{
    private const string SingleCoreDelay = "DOTNET_TC_DelaySingleProcMultiplier";

    /// <summary>"physics", "flight" or "report" run the plain timed runs; "fingerprint" prints exact flight states; "soak" runs the long session; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        // Pinned to one core the runtime waits ten times longer before optimising a hot method, and with
        // new methods still being compiled now and then it never does: the runs would time unoptimised
        // code. The bench then starts itself again with the multi-core wait.
        if (Environment.ProcessorCount == 1 && Environment.GetEnvironmentVariable(SingleCoreDelay) == null
            && args.Length > 0 && args[0] is not ("--list" or "--help"))
            return RunAgainWithCoreDelay(args);
        if (args.Length > 0 && MeasuredRuns.Handles(args[0])) return MeasuredRuns.Run(args);
        if (args.Length > 0 && Fingerprint.Handles(args[0])) return Fingerprint.Run(args);
        if (args.Length > 0 && WingLoop.Handles(args[0])) return WingLoop.Run(args);
        if (args.Length > 0 && HangarBuild.Handles(args[0])) return HangarBuild.Run(args);
        if (args.Length > 0 && Soak.Handles(args[0])) return Soak.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    private static int RunAgainWithCoreDelay(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Through the dotnet host the program is its first argument; as an app host it is the process itself.
        string host = Path.GetFileNameWithoutExtension(Environment.ProcessPath!);
        if (host.Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[SingleCoreDelay] = "1";
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}
