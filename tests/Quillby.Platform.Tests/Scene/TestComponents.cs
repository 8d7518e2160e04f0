using System.Collections;
using Quillby.Platform.Hosting;
using Quillby.Platform.Scene;

namespace Quillby.Platform.Tests.Scene;

internal sealed class Recorder : Component
{
    public readonly List<string> Calls = new();
    public int Updates, FixedUpdates;
    protected internal override void Awake() => Calls.Add("Awake");
    protected internal override void OnEnable() => Calls.Add("OnEnable");
    protected internal override void Start() => Calls.Add("Start");
    protected internal override void Update() => Updates++;
    protected internal override void FixedUpdate() => FixedUpdates++;
    protected internal override void OnDisable() => Calls.Add("OnDisable");
    protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    protected internal override void OnSceneLoaded(Platform.Scene.Scene scene) => Calls.Add("Loaded:" + scene.Name);
}

internal sealed class Sequencer : Component
{
    public readonly List<string> Steps = new();

    public IEnumerator WaitThenMark(float seconds, string mark)
    {
        Steps.Add("begin");
        yield return new WaitForSeconds(seconds);
        Steps.Add(mark);
    }

    public IEnumerator EveryFrame()
    {
        while (true) { Steps.Add("tick"); yield return null; }
    }
}

internal static class Hosts
{
    public static GameHost WithScenes(params (string Name, Action<Platform.Scene.Scene> Build)[] scenes)
    {
        var host = new GameHost();
        foreach (var (name, build) in scenes) host.RegisterScene(name, build);
        return host;
    }
}
