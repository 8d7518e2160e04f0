using System.Runtime.InteropServices;
using Quillby.Platform;
using Quillby.Platform.Storage;

namespace Quillby.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            StartupTrace.Mark("main");
            return Run(args);
        }
        catch (Exception e)
        {
            // Last guard: one line on stderr and in the log (when it is open), never a bare trace.
            Log.Error(StartupFiles.Crashed("run", e));
            Log.DetachFile();
            return StartupFiles.ExitCrashed;
        }
    }

    private static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Quillby: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        Ui.UiFont.StartSearch();
        var problem = Window.DisplayProbe.Reach(out var openGl) ?? options.ScreenshotProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        StartupTrace.Mark("display reached");
        // The files open while the driver loads for the OpenGL check: neither waits for the other.
        using var files = StartupFiles.Open(options.DataDir, out var failure);
        StartupTrace.Mark("files open");
        problem = openGl?.GetAwaiter().GetResult();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        StartupTrace.Mark("display probed");
        if (files == null) return failure!.ExitCode;

        // Ctrl+C, a logout or a kill ends the run like the close button: the store is closed and the
        // writes still waiting are given their last try. A second signal ends it at once. On Windows
        // the runtime maps these to the console's Ctrl+C, close, logoff and shutdown events.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopOnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopOnSignal);

        DesktopApp.ConfigureGame ??= Game.QuillbyGame.Register;
        DesktopApp.ResetGameStatics ??= Game.GameStatics.ResetAll;
        try
        {
            int code;
            using (var app = new DesktopApp(options, files.Store, files.Settings, files.SettingsSavePath, files.Paths.DataDirectory))
            {
                code = app.Run();
                // A feedback mail still on its way is given up; its text waits in the store for the next run.
                Game.Engagement.rateUs_feedBack.AbandonSends(files.Store);
                StartupTrace.Mark("run over");
            }
            StartupTrace.Mark("window and sound closed");
            StartupTrace.Write("Shut-down");
            return code;
        }
        catch (Exception e)
        {
            Log.Error(StartupFiles.Crashed("go on", e));
            return StartupFiles.ExitCrashed;
        }
    }

    private static void StopOnSignal(PosixSignalContext context)
    {
        if (!Window.GameWindow.RequestStop()) return;
        context.Cancel = true;
        Log.Info($"{context.Signal} received: closing.");
    }
}
