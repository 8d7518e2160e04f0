using System.Diagnostics;

namespace Quillby.Platform.Tests.Storage;

/// <summary>Starts this test assembly again as a child process that <see cref="StartupHook"/> turns into what a test needs.</summary>
internal static class ChildProcess
{
    public static Process Start(IReadOnlyDictionary<string, string> environment)
    {
        var testAssembly = typeof(StartupHook).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(testAssembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = testAssembly;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return Process.Start(start)!;
    }

    /// <summary>A child holding a lock on the progress file until <see cref="Release"/>.</summary>
    public static async Task<Process> HoldLockAsync(string dbPath, string kind)
    {
        var child = Start(new Dictionary<string, string> { [StartupHook.LockVariable] = dbPath, [StartupHook.LockKindVariable] = kind });
        var line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        if (line != StartupHook.LockedLine)
        {
            var errors = child.HasExited ? await child.StandardError.ReadToEndAsync() : "";
            child.Kill(entireProcessTree: true);
            Assert.Fail($"the locking child did not take its lock: {line} {errors}");
        }
        return child;
    }

    public static async Task Release(Process child)
    {
        child.StandardInput.WriteLine();
        child.StandardInput.Flush();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
    }
}
