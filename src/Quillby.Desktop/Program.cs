using Quillby.Platform;

namespace Quillby.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Quillby: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        var problem = DesktopApp.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        DesktopApp.ConfigureGame ??= Game.QuillbyGame.Register;
        try
        {
            using var app = new DesktopApp(options);
            return app.Run();
        }
        catch (Exception e)
        {
            Log.Error($"Quillby stopped: {e}");
            return 4;
        }
    }
}
